using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.IO;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Commands;

/// <summary>
/// Makes a carving pattern from an image file the way the scan does from the camera picture:
/// the whole image is the drawing area, then the filter stack and the padding run.
/// </summary>
public static class CarveCommand
{
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    // The pattern is six times the picture's area; keep the whole run within a few hundred megabytes.
    private static readonly ImageDecodeOptions InputLimits = new() { MaxPixelCount = 16L * 1024 * 1024 };

    /// <summary>Input files above this size are refused before they are read.</summary>
    public const long MaxInputBytes = 64L * 1024 * 1024;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = CarveOptions.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine("kestrel carve: " + error);
            stderr.WriteLine(CarveOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(CarveOptions.Usage);
            return 0;
        }

        if (SameFile(options.Input, options.Output))
        {
            stderr.WriteLine($"kestrel carve: the output {options.Output} is the input file; choose another name so the drawing is kept");
            return ExitUsage;
        }

        // Only a regular file, read up to the limit: a device or a pipe must not run the machine out of memory or hang.
        if (!InputFile.TryReadAll(options.Input, MaxInputBytes, out var data, out var refused))
        {
            stderr.WriteLine($"kestrel carve: cannot read {options.Input}: {refused!.Message}");
            return ExitFailed;
        }
        if (!Texture2D.TryDecode(data, out var picture, out var decodeError, InputLimits))
        {
            stderr.WriteLine($"kestrel carve: {options.Input} is not a usable image: {decodeError.Message}");
            return ExitFailed;
        }

        byte[] png;
        int width, height;
        using (var host = new HeadlessHost())
        {
            host.LoadMainScene("Carve", _ => { });
            Pattern(picture, options.Stack, out var pattern);
            (width, height) = (pattern.Width, pattern.Height);
            png = pattern.EncodeToPNG();
            foreach (var line in host.LogSink.Errors)
                stderr.WriteLine("kestrel carve: " + line);
        }

        if (!AtomicFile.TryWrite(options.Output, png, out var writeError))
        {
            stderr.WriteLine($"kestrel carve: cannot write {options.Output}: {writeError}");
            return ExitFailed;
        }
        stdout.WriteLine($"kestrel carve: wrote {options.Output} ({width}x{height})");
        return 0;
    }

    /// <summary>True when both names reach the same file: the same path, or links (soft or hard) to one file.</summary>
    private static bool SameFile(string a, string b)
    {
        try
        {
            return Path.GetFullPath(a) == Path.GetFullPath(b) || InputFile.SameFile(a, b);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>The padded pattern of a whole picture, with the filters alive in the running engine.</summary>
    public static void Pattern(Texture2D picture, EditingMode[] stack, out Texture2D pattern)
    {
        var filters = new Node("Carving filters");
        filters.AddComponent<IP_Lightness>();
        filters.AddComponent<IP_Contrast>();
        filters.AddComponent<IP_BlackAndWhite>();
        var manipulator = new TextureManipulator(null, null, stack);
        var block = TextureManipulator.CutOut(picture, new Rect(0, 0, picture.Width, picture.Height), null)!;
        block.Colors = manipulator.ExtractDrawing(block.Colors);
        pattern = manipulator.GetPaddedTexture(block);
    }
}
