/*
 * Parses the carve command's arguments into an input name, an output name and a filter stack.
 * Parse walks the list once from left to right, with TryParseStack handling the filter list, and
 * checks for required names only after the walk. The first problem found ends parsing with null
 * and a message, so a returned object is either complete or a help request.
 */
using Kestrel.Carving.Scan;

namespace Kestrel.Carving.Commands;

/// <summary>The command line of <c>kestrel carve INPUT -o OUTPUT [--stack …]</c>.</summary>
public sealed class CarveOptions
{
    public const string Usage = "Usage: kestrel carve INPUT -o OUTPUT [--stack lightness,contrast,blackNwhite]";

    /// <summary>
    /// This one array is shared by all options parsed without --stack, so changing its elements
    /// would change the default for later runs.
    /// </summary>
    public static readonly EditingMode[] DefaultStack = [EditingMode.lightness, EditingMode.contrast, EditingMode.blackNwhite];

    public string Input { get; private set; } = "";
    public string Output { get; private set; } = "";
    public EditingMode[] Stack { get; private set; } = DefaultStack;
    public bool Help { get; private set; }

    /// <summary>Parses the arguments after "carve"; null with the reason in <paramref name="error"/> when they are wrong.</summary>
    public static CarveOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CarveOptions();
        error = null;
        string? input = null, output = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "-h" or "--help":
                    // Returns before the required names are checked, so Input and Output may still
                    // be empty when Help is true. An error in an earlier argument still wins.
                    o.Help = true;
                    return o;
                case "-o" or "--output" or "--stack":
                    if (i + 1 >= args.Count)
                    {
                        error = $"option {a} needs a value";
                        return null;
                    }
                    // Advancing i consumes the value, so it is never read as an option itself: "-o
                    // -x.png" gives the output "-x.png". A repeated option overwrites the earlier
                    // value.
                    string value = args[++i];
                    // An empty value is allowed only for --stack, where it means no filters.
                    if (value.Length == 0 && a != "--stack")
                    {
                        error = $"option {a} needs a value";
                        return null;
                    }
                    if (a == "--stack")
                    {
                        if (!TryParseStack(value, out var stack, out error)) return null;
                        o.Stack = stack;
                    }
                    else
                        output = value;
                    break;
                default:
                    // A lone "-" is not treated as an option; it is taken as the input name.
                    if (a.StartsWith('-') && a.Length > 1)
                    {
                        error = $"unknown option {a}";
                        return null;
                    }
                    if (input is not null)
                    {
                        error = $"unexpected argument {a}";
                        return null;
                    }
                    input = a;
                    break;
            }
        }
        if (input is null)
        {
            error = "carve needs an INPUT image";
            return null;
        }
        if (output is null)
        {
            error = "carve needs -o OUTPUT";
            return null;
        }
        // The pattern is written as PNG (it keeps the transparent padding); another image name would mislabel it.
        string extension = System.IO.Path.GetExtension(output);
        if (!extension.Equals(".png", StringComparison.OrdinalIgnoreCase))
        {
            // For "out.jpg" the message shows ".jpg"; for "out", which has no extension, it shows
            // the whole file name.
            error = $"the output is written as PNG, so its name must end in .png, not '{(extension.Length == 0 ? System.IO.Path.GetFileName(output) : extension)}'";
            return null;
        }
        o.Input = input;
        o.Output = output;
        return o;
    }

    /// <summary>Comma-separated filter names, run in the order given; an empty value is an empty stack.</summary>
    public static bool TryParseStack(string value, out EditingMode[] stack, out string? error)
    {
        error = null;
        var modes = new List<EditingMode>();
        foreach (var part in value.Split(',', StringSplitOptions.TrimEntries))
        {
            // Splitting a blank value still yields one empty part, which ends the loop with no
            // filters. In "contrast,,lightness" the value is not blank, so the empty part falls
            // through to the error.
            if (part.Length == 0 && value.Trim().Length == 0) break;
            // Names only: a number would parse as an enum value too.
            if (part.Length == 0 || char.IsDigit(part[0]) || !Enum.TryParse(part, ignoreCase: false, out EditingMode mode) || !Enum.IsDefined(mode))
            {
                stack = [];
                error = $"unknown filter '{part}' in --stack (lightness, contrast, blackNwhite)";
                return false;
            }
            // Repeats are kept, so "contrast,contrast" gives two entries.
            modes.Add(mode);
        }
        stack = modes.ToArray();
        return true;
    }
}
