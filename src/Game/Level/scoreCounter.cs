using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// An integer score kept in the preferences store under <see cref="key"/>; it outlives scenes and runs. The
/// operations are for UI bindings and scene-wired calls; the UI text, if any, shows the score in decimal.
/// </summary>
public sealed class scoreCounter : Component
{
    /// <summary>The score in memory.</summary>
    public int score;

    /// <summary>Preferences key of the stored score.</summary>
    public string key = "myScore";

    /// <summary>Where the score is shown, optional.</summary>
    public UiText? scoreValue;

    /// <summary>Adds to the stored score (not to the one in memory) and stores the sum.</summary>
    public void increase(int inc)
    {
        score = load() + inc;
        save();
    }

    public void setScore(int newScore)
    {
        score = newScore;
        save();
    }

    /// <summary>The stored score (0 when missing), also kept in memory.</summary>
    public int getScore() => load();

    /// <summary>Keeps the larger of the stored score and <paramref name="newScore"/>, and stores it.</summary>
    public void setMaxScore(int newScore)
    {
        score = Math.Max(load(), newScore);
        save();
    }

    protected override void OnFirstFrame() => score = load();

    protected override void OnFrame()
    {
        if (scoreValue.IsNoneOrGone())
        {
            return;
        }
        // The score is printed into a stack buffer and the text replaced only when it reads differently, so a steady
        // frame allocates nothing and a text written by anything else is put right on the next frame.
        Span<char> digits = stackalloc char[11];
        score.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        ReadOnlySpan<char> text = digits[..length];
        if (!text.SequenceEqual(scoreValue!.Text))
        {
            scoreValue.Text = new string(text);
        }
    }

    private void save() => Host.Prefs.SetInt(key, score);

    private int load()
    {
        score = Host.Prefs.GetInt(key, 0);
        return score;
    }
}
