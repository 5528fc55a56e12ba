using Engine.Core;
using Engine.Quality;
using Engine.UI;
using Game.Kit.Touch;

namespace Game.Level;

/// <summary>Hides the cursor and draws the credit line and the rights notice along the bottom edge of the screen.</summary>
public sealed class CameraText : Component
{
    /// <summary>The credit line, drawn at the bottom left.</summary>
    public const string CreditLine = "Level objects showcase: a game on an engine of our own";

    /// <summary>The rights notice, drawn at the bottom right.</summary>
    public const string RightsNotice = "(c) 2026 All rights reserved";

    protected override void OnFirstFrame() => Host.GetSystem<TouchControls>().SetCursorVisible(false);

    protected override void OnGui()
    {
        ScreenSystem screen = Host.GetSystem<ScreenSystem>();
        float w = screen.Width;
        float h = screen.Height;
        Gui.Label(new ScreenRect(8f, h - 20f, w - 4f, 20f), CreditLine);
        Gui.Label(new ScreenRect(w - 200f, h - 20f, 200f, 20f), RightsNotice);
    }
}
