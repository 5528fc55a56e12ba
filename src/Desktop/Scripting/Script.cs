using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Desktop.Scripting;

/// <summary>
/// A script of timed steps, one per line; '#' starts a comment line:
/// <code>
/// wait 1.5                  seconds of real time before the next step
/// wait game 1.5             seconds of the game's own clock (unscaled) since the end of the step before
/// wait scene Level 1        until that scene has loaded since the end of the step before
/// wait log Screen 1280x720  until a line holding the text has been logged since the end of the step before
/// press Space               down for one frame (raylib key names: W, LeftShift, Enter, F11, Escape, One...)
/// hold W / release W        down until released; MouseLeft, MouseRight and MouseMiddle name mouse buttons
/// move 400 300              put the mouse at a window point (pixels from the top left)
/// click 400 300 [right]     move there and click (left unless given)
/// type hello world          type the rest of the line as characters
/// screenshot shots/a.png    save the next drawn frame as PNG
/// teleport 9.5 12 26        put the player (the object tagged "Player") at a world point, as a teleporter does
/// quit                      end the program
/// </code>
/// Steps run one per frame.
/// </summary>
internal static class Script
{
    /// <summary>Reads a script; every line that cannot be read is named in <paramref name="errors"/>.</summary>
    public static List<ScriptStep> Parse(string text, List<string> errors)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            int lineNo = n + 1;
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string[] args = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            ScriptStep? step = verb switch
            {
                "wait" when args.Length == 1 && TryReal(args[0], out float s) && s >= 0f => new ScriptStep(ScriptStepKind.Wait, lineNo, line, Seconds: s),
                "wait" when args.Length >= 2 => Wait(args, rest, lineNo, line),
                "press" or "hold" or "release" when args.Length == 1 => Input(verb, args[0], lineNo, line),
                "move" when args.Length == 2 && TryPoint(args, out Vector2 p) => new ScriptStep(ScriptStepKind.Move, lineNo, line, Point: p),
                "click" when args.Length is 2 or 3 && TryPoint(args, out Vector2 p) && TryButton(args.Length == 3 ? args[2] : "left", out MouseButton b) =>
                    new ScriptStep(ScriptStepKind.Click, lineNo, line, Point: p, Button: b, IsButton: true),
                "type" when rest.Length > 0 => new ScriptStep(ScriptStepKind.Type, lineNo, line, Text: line[(space + 1)..]),
                "screenshot" when rest.Length > 0 => new ScriptStep(ScriptStepKind.Screenshot, lineNo, line, Text: rest),
                "teleport" when args.Length == 3 && TryReal(args[0], out float x) && TryReal(args[1], out float y) && TryReal(args[2], out float z) =>
                    new ScriptStep(ScriptStepKind.Teleport, lineNo, line, Place: new Vector3(x, y, z)),
                "quit" when args.Length == 0 => new ScriptStep(ScriptStepKind.Quit, lineNo, line),
                _ => null,
            };
            if (step is null)
            {
                errors.Add($"Script line {lineNo}: cannot read '{line}'.");
                continue;
            }
            steps.Add(step.Value);
        }
        return steps;
    }

    /// <summary>A raylib key by name (case ignored; a single digit is that digit's key), or false.</summary>
    public static bool TryKey(string name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = KeyboardKey.Zero + (name[0] - '0');
            return true;
        }
        // Numbers would parse as raw key codes; only names are keys here.
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyboardKey.Null && Enum.IsDefined(key);
    }

    /// <summary>A wait on the game's clock ("game") or on something it reports ("scene", "log").</summary>
    private static ScriptStep? Wait(string[] args, string rest, int line, string source)
    {
        string what = rest[(args[0].Length + 1)..].Trim();
        float s = 0f;
        bool seconds = args.Length == 2 && TryReal(args[1], out s) && s >= 0f;
        return args[0].ToLowerInvariant() switch
        {
            "game" when seconds => new ScriptStep(ScriptStepKind.WaitGame, line, source, Seconds: s),
            "scene" => new ScriptStep(ScriptStepKind.WaitScene, line, source, Text: what),
            "log" => new ScriptStep(ScriptStepKind.WaitLog, line, source, Text: what),
            _ => null,
        };
    }

    private static ScriptStep? Input(string verb, string name, int line, string source)
    {
        ScriptStepKind kind = verb switch
        {
            "press" => ScriptStepKind.Press,
            "hold" => ScriptStepKind.Hold,
            _ => ScriptStepKind.Release,
        };
        if (name.StartsWith("mouse", StringComparison.OrdinalIgnoreCase) && TryButton(name[5..], out MouseButton b))
        {
            return new ScriptStep(kind, line, source, Button: b, IsButton: true);
        }
        return TryKey(name, out KeyboardKey k) ? new ScriptStep(kind, line, source, Key: k) : null;
    }

    private static bool TryButton(string name, out MouseButton button)
    {
        switch (name.ToLowerInvariant())
        {
            case "left":
                button = MouseButton.Left;
                return true;
            case "right":
                button = MouseButton.Right;
                return true;
            case "middle":
                button = MouseButton.Middle;
                return true;
            default:
                button = MouseButton.Left;
                return false;
        }
    }

    private static bool TryReal(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryPoint(string[] args, out Vector2 p)
    {
        p = default;
        if (!TryReal(args[0], out float x) || !TryReal(args[1], out float y))
        {
            return false;
        }
        p = new Vector2(x, y);
        return true;
    }
}
