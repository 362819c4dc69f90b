/*
 * Turns the command line into a read-only set of options, which AppRunner.Run then acts on. Parse
 * walks the arguments once from left to right: plain switches set a flag on the spot, options with
 * a value fetch it through the local function Value and pass it to Assign, and what remains is a
 * link or an experience's name. The first problem ends the walk with null and a message, so
 * half-parsed options never reach the caller. File names and language codes are stored as given
 * and tested only when they are used.
 */
using Kestrel.Shell.Experiences;
using System.Globalization;

namespace Kestrel.App;

/// <summary>The command line of the <c>kestrel</c> executable.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Kept in step by hand: a new option needs its text here, a case in Parse and, if it takes a
    /// value, one in Assign.
    /// </summary>
    public const string Usage = """
        Usage: kestrel [carving|dogs] [options]
               kestrel carve INPUT -o OUTPUT [--stack lightness,contrast,blackNwhite]
               kestrel bundle SCENE -o FILE.zip
               kestrel --install-desktop-entry
               kestrel kestrel://LINK      (hands the link to a running kestrel, else starts with it)
               kestrel soak [carving|dogs] [--cycles N | --minutes M] [--out DIR]   (kestrel soak --help)

        Opens the AR player on the simulated phone and starts the chosen experience (carving by default).

        Options:
          --settings FILE      read simulator and application settings from a JSON file
          --data-dir DIR       keep gallery, temporary files, preferences and logs under DIR
          --log FILE           also write the log to FILE
          --script FILE        run the steps of a JSON script, then quit (exit code 0 when all passed)
          --screenshot FILE    save the phone screen as PNG when the run ends
          --quit-after S       quit after S seconds
          --lang CODE          the phone's language (for example en, fr, de)
          --deeplink URL       launch URL handed to the application
          --no-face-tracking   simulate a phone without face tracking
          --drawing FILE       load a PNG or JPEG into the box's drawing area
          --phone-size WxH     phone screen size in pixels (default 720x1560)
          --render-scale S     draw the phone's 3D view at S × its size, 0.25 to 1 (default 1; lower is faster)
          --dev                show the developer's Load and Unload buttons
          --gallery            play the experience's gallery instead (dogs: every dog in turn, or all lined up)
          --quick-start        dogs: the featured dog comes as soon as the box is found (later choices use the grid)
          -h, --help           show this text
        """;

    /// <summary>A positional argument with this scheme is the launch URL (as the desktop entry passes it).</summary>
    public const string KestrelScheme = "kestrel://";

    /// <summary>
    /// The default stands when no name is given; Parse replaces it only with a name that
    /// ExperienceCatalog.Find knows.
    /// </summary>
    public string Experience { get; private set; } = "carving";
    /// <summary>
    /// Null means the option was not given, here and in the other nullable options; AppRunner then
    /// uses default settings.
    /// </summary>
    public string? SettingsFile { get; private set; }
    public string? DataDir { get; private set; }
    public string? LogFile { get; private set; }
    public string? ScriptFile { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// Finite and above zero when set. AppRunner compares it with the engine's real time after a
    /// frame, so even a tiny value lets one frame run.
    /// </summary>
    public double? QuitAfter { get; private set; }
    public string? Language { get; private set; }
    public string? DeepLink { get; private set; }

    /// <summary>
    /// The link came as a plain kestrel:// argument, as the desktop opens links: it goes to a
    /// kestrel that is already running. A --deeplink URL always starts this run with it.
    /// </summary>
    public bool LinkArgument { get; private set; }
    /// <summary>
    /// Can only take face tracking away; without the switch, the value from the settings stands.
    /// </summary>
    public bool NoFaceTracking { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>The experience's gallery (its content without the flow) in place of its content.</summary>
    public bool Gallery { get; private set; }
    /// <summary>The experience's quick start in place of its content (dogs: the pre-selected dog without the grid, once).</summary>
    public bool QuickStart { get; private set; }
    public string? DrawingFile { get; private set; }
    /// <summary>
    /// Both sides are 120 to 4096 when set; null leaves the size to the settings.
    /// </summary>
    public (int Width, int Height)? PhoneSize { get; private set; }
    public float? RenderScale { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        // Experience starts as "carving", so its value cannot tell whether a name was given. With
        // this flag, "dogs carving" stops at the second word.
        bool experienceSeen = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Moving the loop's own index consumes the value, so it is not read again as an
                // argument. A next argument that begins with two dashes counts as a missing value:
                // "--log --dev" is an error, not a log file called "--dev". One dash passes, so
                // "--quit-after -5" reaches Assign and gets its more exact message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "-h" or "--help": o.Help = true; break;
                case "--no-face-tracking": o.NoFaceTracking = true; break;
                case "--dev": o.Dev = true; break;
                case "--gallery": o.Gallery = true; break;
                case "--quick-start": o.QuickStart = true; break;
                case "--settings" or "--data-dir" or "--log" or "--script" or "--screenshot" or "--lang"
                    or "--deeplink" or "--drawing" or "--quit-after" or "--phone-size" or "--render-scale":
                    var v = Value();
                    // An empty value ("") would name no file at all; it is as missing as no value.
                    if (string.IsNullOrWhiteSpace(v)) { error = $"option {a} needs a value"; return null; }
                    if (!o.Assign(a, v, out error)) return null;
                    break;
                default:
                    // Tested before links and names, so a mistyped switch is reported as an option
                    // and not as an unknown experience.
                    if (a.StartsWith('-')) { error = $"unknown option {a}"; return null; }
                    if (a.StartsWith(KestrelScheme, StringComparison.OrdinalIgnoreCase))
                    {
                        if (o.DeepLink is not null) { error = "only one deep link can be given"; return null; }
                        o.DeepLink = a;
                        o.LinkArgument = true;
                        break;
                    }
                    if (experienceSeen) { error = $"unexpected argument {a}"; return null; }
                    // Looking the name up now ends a run with a typo before any settings are read
                    // or a window opens.
                    if (ExperienceCatalog.Find(a) is null)
                    {
                        error = $"unknown experience '{a}' ({string.Join(" or ", ExperienceCatalog.Installed)})";
                        return null;
                    }
                    o.Experience = a;
                    experienceSeen = true;
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// Stores one value that Parse has found not to be blank. A repeated option overwrites the
    /// earlier one. There is no default case, so an option listed in Parse but not here would be
    /// accepted and have no effect.
    /// </summary>
    private bool Assign(string option, string value, out string? error)
    {
        error = null;
        switch (option)
        {
            case "--settings": SettingsFile = value; break;
            case "--data-dir": DataDir = value; break;
            case "--log": LogFile = value; break;
            case "--script": ScriptFile = value; break;
            case "--screenshot": ScreenshotFile = value; break;
            case "--lang": Language = value; break;
            case "--deeplink": DeepLink = value; break;
            case "--drawing": DrawingFile = value; break;
            case "--quit-after":
                // The invariant culture reads "1.5" alike on every machine. The finite test is
                // needed because TryParse accepts "NaN", for which s <= 0 is false, and
                // "Infinity", which is above zero.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                {
                    error = $"--quit-after needs a positive number of seconds, not '{value}'";
                    return false;
                }
                QuitAfter = s;
                break;
            case "--phone-size":
                var parts = value.Split('x', 'X');
                // The length is tested first, so parts[1] exists when it is read. "720x" yields an
                // empty second part that does not parse, and "720x1560x2" yields three parts; both
                // are refused.
                if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)
                    || w < 120 || h < 120 || w > 4096 || h > 4096)
                {
                    error = $"--phone-size needs WIDTHxHEIGHT between 120 and 4096, not '{value}'";
                    return false;
                }
                PhoneSize = (w, h);
                break;
            case "--render-scale":
                // Written as a negated range so that NaN is refused: both comparisons are false
                // for it, which makes the negation true. The limits 0.25 and 1 themselves are
                // accepted.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale >= 0.25f && scale <= 1f))
                {
                    error = $"--render-scale needs a number between 0.25 and 1, not '{value}'";
                    return false;
                }
                RenderScale = scale;
                break;
        }
        return true;
    }
}
