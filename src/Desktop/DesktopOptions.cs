/*
 * Turns the argument list into a set of option values or one error message, never both. Parse
 * walks the arguments once, left to right, and stops at the first mistake; Value fetches the
 * argument after an option, and TryParseSize checks a window size. Names match by exact case, and
 * a repeated option overwrites the earlier value. Main prints the error and Usage when it gets
 * null, and otherwise acts on the properties.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The program's command line.</summary>
internal sealed class DesktopOptions
{
    public const string Usage = """
        Options:
          --scene NAME       start in the scene NAME instead of build index 0
          --window WxH       a window of W by H pixels
          --fullscreen       start in full screen
          --script FILE      run the timed steps in FILE (see docs/desktop.md)
          --stats            log the frame time every few seconds
          --log-sounds       log every sound the game starts, with its time, volume and pan
          --check-content    check every scene, template and resource, print each problem, and exit
          --help             show this text
        """;

    public string? Scene { get; private set; }

    /// <summary>
    /// Null together with WindowHeight when no size was given; Parse sets both or neither.
    /// </summary>
    public int? WindowWidth { get; private set; }

    public int? WindowHeight { get; private set; }

    public bool FullScreen { get; private set; }

    public string? ScriptPath { get; private set; }

    public bool Stats { get; private set; }

    public bool LogSounds { get; private set; }

    public bool CheckContent { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--scene":
                    o.Scene = Value(args, ref i, a, ref error);
                    break;
                case "--window":
                    string? size = Value(args, ref i, a, ref error);
                    // A null size means Value has already set the error, which the check after the
                    // switch turns into a null result.
                    if (size is not null)
                    {
                        if (!TryParseSize(size, out int w, out int h))
                        {
                            error = $"--window needs a size such as 1280x720, not '{size}'.";
                            return null;
                        }
                        o.WindowWidth = w;
                        o.WindowHeight = h;
                    }
                    break;
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--script":
                    o.ScriptPath = Value(args, ref i, a, ref error);
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--log-sounds":
                    o.LogSounds = true;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                // Parsing goes on after help, so "--help --foo" still ends as an unknown option.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
            if (error is not null)
            {
                return null;
            }
        }
        return o;
    }

    /// <summary>"WxH" with both sides from 64 to 16384 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only: "+800x600" and "800 x 600" fail, as does "1x2x3"
        // with its three parts. The out values can be non-zero on failure ("1280x7" leaves 1280
        // and 7), so callers must go by the result.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        // A following option is not taken as a value: "--scene --stats" reports that --scene needs
        // one.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{option} needs a value.";
            return null;
        }
        // Moves the caller's index onto the value, so the loop's own i++ steps past it: in
        // "--scene Cave --stats", i goes 0, 1, then 2.
        return args[++i];
    }
}
