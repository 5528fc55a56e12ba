/*
 * Walks the UI system's commands in order and sends each to the text painter, a plain raylib
 * rectangle or a stretched texture, so later commands cover earlier ones.
 */
using Engine.Hosting;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Draws the UI's draw list, then the GUI labels, over the 3D view.</summary>
internal sealed class UiPainter
{
    private readonly GameHost _host;
    private readonly TextureCache _textures;
    private readonly TextPainter _text;

    public UiPainter(GameHost host, TextureCache textures, TextPainter text)
    {
        _host = host;
        _textures = textures;
        _text = text;
    }

    public void Draw()
    {
        if (_host.FindSystem<UiSystem>() is not UiSystem ui)
        {
            return;
        }
        DrawAll(ui.DrawCommands);
        DrawAll(ui.GuiLabels);
    }

    private void DrawAll(ReadOnlySpan<UiDrawCommand> commands)
    {
        foreach (ref readonly UiDrawCommand c in commands)
        {
            var dest = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            if (c.Kind == UiDrawKind.Text)
            {
                // Null text becomes empty, which TextPainter.Draw returns from at once.
                _text.Draw(c.Text ?? "", c.Rect, c.FontSize, c.Colour, c.Alignment, c.Wrap, c.Clip);
            }
            else if (c.Texture is null)
            {
                Raylib.DrawRectangleRec(dest, Colours.ToRaylib(c.Colour));
            }
            else
            {
                // The source rectangle is the whole texture, so it is stretched to the destination
                // whatever its proportions, and tinted by the colour. A texture that can't be read
                // comes back white and shows as a plain tinted rectangle.
                Texture2D tex = _textures.Get(c.Texture);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, System.Numerics.Vector2.Zero, 0f, Colours.ToRaylib(c.Colour));
            }
        }
    }
}
