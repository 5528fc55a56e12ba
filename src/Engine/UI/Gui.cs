using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Immediate-mode labels, called from GUI hooks (<c>OnGui</c>, once per frame after the 3D scene and the UI).
/// Rectangles are screen pixels, origin at the top left. A label called outside a GUI hook is ignored.
/// </summary>
public static class Gui
{
    public const float DefaultFontSize = 14f;

    [ThreadStatic]
    private static UiSystem? s_collector;

    /// <summary>The UI system that collects this frame's labels (set for the GUI hooks of the host's thread).</summary>
    internal static UiSystem? Collector
    {
        get => s_collector;
        set => s_collector = value;
    }

    /// <summary>A label in the default style: white, 14 px, left-aligned at the top, one line, clipped to the rectangle.</summary>
    public static void Label(ScreenRect rect, string text) =>
        Label(rect, text, Vector4.One, DefaultFontSize, TextAlignment.TopLeft);

    /// <summary>A label with its own colour, size (pixels) and alignment, clipped to the rectangle.</summary>
    public static void Label(ScreenRect rect, string text, Vector4 colour, float fontSize = DefaultFontSize, TextAlignment alignment = TextAlignment.TopLeft) =>
        s_collector?.AddLabel(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = rect,
            Colour = colour,
            Text = text,
            FontSize = fontSize,
            Alignment = alignment,
            Wrap = false,
            Clip = true,
        });
}
