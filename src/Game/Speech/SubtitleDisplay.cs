using Engine.Core;
using Engine.UI;

namespace Game.Speech;

/// <summary>
/// Shows <see cref="SubtitleSystem"/>'s line at the bottom of the screen: <see cref="Bar"/> is active while a line is
/// up, <see cref="Text"/> holds it. The text is set only when a new line came, so a frame allocates nothing.
/// </summary>
public sealed class SubtitleDisplay : Component
{
    /// <summary>The backdrop with the text under it; shown only while a line is up.</summary>
    public SceneObject? Bar;

    public UiText? Text;

    private SubtitleSystem? _subtitles;
    private int _shownVersion = -1;

    protected override void OnCreate()
    {
        _subtitles = Host.GetSystem<SubtitleSystem>();
        Bar?.SetActive(false);
    }

    protected override void OnFrame()
    {
        SubtitleSystem s = _subtitles!;
        bool show = s.IsShowing;
        if (show && s.Version != _shownVersion && Text is not null)
        {
            Text.Text = s.Text;
            _shownVersion = s.Version;
        }
        if (Bar is not null && Bar.ActiveSelf != show)
        {
            Bar.SetActive(show);
        }
    }
}
