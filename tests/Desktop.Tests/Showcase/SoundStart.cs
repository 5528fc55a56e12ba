using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Showcase;

/// <summary>A sound the program started, from its "--log-sounds" line: when by the real clock and by the game's.</summary>
internal sealed partial record SoundStart(string Name, DateTime At, double GameSeconds, float Volume, float Pan, int LogLine)
{
    /// <summary>Every "Sound 'NAME' started at …" line of the output, in order; <see cref="LogLine"/> is the line's index.</summary>
    public static List<SoundStart> Read(IReadOnlyList<string> lines)
    {
        var starts = new List<SoundStart>();
        for (int i = 0; i < lines.Count; i++)
        {
            Match m = Line().Match(lines[i]);
            if (!m.Success)
            {
                continue;
            }
            DateTime at = DateTime.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            starts.Add(new SoundStart(
                m.Groups[1].Value,
                at,
                double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                i));
        }
        return starts;
    }

    [GeneratedRegex(@"^Sound '([^']+)' started at (\S+): volume ([0-9.]+), pan (-?[0-9.]+), pitch [0-9.]+, game time ([0-9.]+) s")]
    private static partial Regex Line();
}
