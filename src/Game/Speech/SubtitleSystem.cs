using Engine.Audio;
using Engine.Hosting;
using Game.Settings;

namespace Game.Speech;

/// <summary>
/// The subtitle of the spoken line playing now. A voice that plays a clip calls <see cref="Say"/> with the speaker's
/// name; when the subtitle option is on and the clip has its words beside it (<c>NAME.txt</c> next to
/// <c>NAME.wav</c>), "Speaker: words" is shown for the clip's length plus <see cref="LingerSeconds"/>, at least
/// <see cref="MinimumSeconds"/>, on the unscaled clock (a paused game keeps it up). A later line replaces it. The
/// words of each clip are read once, and each speaker's line put together once.
/// </summary>
public sealed class SubtitleSystem : EngineSystem
{
    public const float MinimumSeconds = 2f;
    public const float LingerSeconds = 1f;

    private readonly Dictionary<AudioClip, string?> _lines = [];
    private readonly Dictionary<(string Speaker, AudioClip Clip), string> _texts = [];
    private LookSettings? _look;
    private float _until = float.NegativeInfinity;

    /// <summary>"Speaker: words" of the last line said.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Counts the lines said, so a display sets its text only when a new one came.</summary>
    public int Version { get; private set; }

    /// <summary>A line is up and the subtitle option is on.</summary>
    public bool IsShowing => Look.Subtitles && Host.Time.RealNow < _until;

    private LookSettings Look => _look ??= Host.GetSystem<LookSettings>();

    /// <summary>The clip's words: the text file beside its sound file, or none (a sound without words, a clip made in code).</summary>
    public string? LineOf(AudioClip clip)
    {
        if (_lines.TryGetValue(clip, out string? line))
        {
            return line;
        }
        line = ReadLine(clip);
        _lines[clip] = line;
        return line;
    }

    /// <summary>Shows the clip's words as said by <paramref name="speaker"/>, when subtitles are on and the clip has words.</summary>
    public void Say(string speaker, AudioClip clip)
    {
        if (!Look.Subtitles || LineOf(clip) is not string line)
        {
            return;
        }
        // Each speaker's line is put together once, so lines said again (taunts in a long fight) allocate nothing.
        if (!_texts.TryGetValue((speaker, clip), out string? text))
        {
            text = speaker + ": " + line;
            _texts[(speaker, clip)] = text;
        }
        Text = text;
        Version++;
        _until = Host.Time.RealNow + MathF.Max(MinimumSeconds, clip.Length + LingerSeconds);
    }

    private string? ReadLine(AudioClip clip)
    {
        if (clip.FilePath is null)
        {
            return null;
        }
        string path = Path.ChangeExtension(clip.FilePath, ".txt");
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            string text = File.ReadAllText(path).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"The words of sound '{clip.Name}' could not be read from '{path}': {e.Message} It plays without a subtitle.");
            return null;
        }
    }
}
