/*
 * Draws text through raylib one code point at a time. Draw has BreakLines fill the shared _lines
 * list, then measures each range to align it and walks its glyphs; DrawLine and MeasureLine treat
 * their text as a single line and leave _lines alone. Scale, spacing and Advance are the same in
 * measuring and drawing, which is what keeps aligned text in its place. Because _lines is refilled
 * on each call, one painter can't run two Draw calls at once.
 */
using System.Numerics;
using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Lays out and draws text in a rectangle: line breaks at '\n', optional wrapping at spaces (or inside a word too
/// long for the line), nine alignments, optional clipping. Glyphs are drawn one by one, so nothing is allocated.
/// </summary>
internal sealed unsafe class TextPainter
{
    private const float LineSpacing = 1.2f;

    private readonly FontSet _fonts;
    /// <summary>
    /// Ranges of UTF-16 indices, end exclusive, valid only for the text last given to BreakLines.
    /// </summary>
    private readonly List<(int Start, int End)> _lines = [];

    public TextPainter(FontSet fonts) => _fonts = fonts;

    public void Draw(string text, ScreenRect rect, float size, Vector4 colour, TextAlignment align, bool wrap, bool clip)
    {
        if (text.Length == 0 || size <= 0f)
        {
            return;
        }
        Font font = _fonts.For(size);
        // Glyph metrics are in the font's base size: size 24 on a base of 48 gives 0.5. The floor
        // of 1 avoids dividing by zero.
        float scale = size / Math.Max(1, font.BaseSize);
        float spacing = _fonts.IsBuiltIn ? size / 10f : 0f;
        // An infinite width never overflows, so without wrapping only '\n' breaks a line.
        BreakLines(text, font, scale, spacing, wrap ? rect.Width : float.PositiveInfinity);

        float lineHeight = size * LineSpacing;
        // The last line counts its size without the extra spacing: three lines at size 20 take 2 ×
        // 24 + 20 = 68.
        float blockHeight = (_lines.Count - 1) * lineHeight + size;
        float y = align switch
        {
            TextAlignment.Left or TextAlignment.Centre or TextAlignment.Right => rect.Y + (rect.Height - blockHeight) * 0.5f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Bottom - blockHeight,
            _ => rect.Y,
        };
        Color tint = Colours.ToRaylib(colour);
        if (clip)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        }
        foreach ((int start, int end) in _lines)
        {
            float width = Measure(text, start, end, font, scale, spacing);
            float x = align switch
            {
                TextAlignment.Top or TextAlignment.Centre or TextAlignment.Bottom => rect.X + (rect.Width - width) * 0.5f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.Right - width,
                _ => rect.X,
            };
            for (int i = start; i < end;)
            {
                int cp = Next(text, ref i);
                if (cp != ' ')
                {
                    // Only the drawn position is rounded; x keeps its fraction, so rounding errors
                    // don't add up along the line.
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
                }
                x += Advance(font, cp) * scale + spacing;
            }
            y += lineHeight;
        }
        if (clip)
        {
            // The scissor is global raylib state and would go on clipping later drawing if left
            // open.
            Raylib.EndScissorMode();
        }
    }

    /// <summary>One line of text from <paramref name="x"/>, <paramref name="y"/> (its top left), with no layout.</summary>
    public void DrawLine(ReadOnlySpan<char> text, float x, float y, float size, Vector4 colour)
    {
        Font font = _fonts.For(size);
        float scale = size / Math.Max(1, font.BaseSize);
        float spacing = _fonts.IsBuiltIn ? size / 10f : 0f;
        Color tint = Colours.ToRaylib(colour);
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            if (cp != ' ')
            {
                Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
            }
            x += Advance(font, cp) * scale + spacing;
        }
    }

    /// <summary>The width in pixels of one line of text at the size.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        Font font = _fonts.For(size);
        float scale = size / Math.Max(1, font.BaseSize);
        return Measure(text, 0, text.Length, font, scale, _fonts.IsBuiltIn ? size / 10f : 0f);
    }

    /// <summary>
    /// Greedy breaking. With 10 pixels a character and a width of 35, "aa bb" overflows at the
    /// first b (40), so (0, 2) is stored and the next line starts at 3, after the space.
    /// </summary>
    private void BreakLines(string text, Font font, float scale, float spacing, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            int at = i;
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                _lines.Add((lineStart, at));
                lineStart = i;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            float w = Advance(font, cp) * scale + spacing;
            // A line takes at least one code point, even one wider than the limit, so no empty
            // line is made by wrapping.
            if (width + w > maxWidth && at > lineStart)
            {
                // A space at the very start of the line doesn't count, as breaking there would
                // leave an empty line.
                if (lastSpace > lineStart)
                {
                    _lines.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    // The part of the word already passed moves down too, so the new width covers
                    // it up to and including the current code point.
                    width = Measure(text, lineStart, i, font, scale, spacing);
                }
                else
                {
                    _lines.Add((lineStart, at));
                    lineStart = at;
                    width = w;
                }
                lastSpace = -1;
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = at;
            }
            width += w;
        }
        // Added even when empty, so a trailing '\n' yields a last blank line and the count is at
        // least 1.
        _lines.Add((lineStart, text.Length));
    }

    private static float Measure(ReadOnlySpan<char> text, int start, int end, Font font, float scale, float spacing)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            w += Advance(font, Next(text, ref i)) * scale + spacing;
        }
        // Spacing lies between glyphs, so the one after the last is taken off; an empty range
        // would otherwise come out negative.
        return end > start ? w - spacing : 0f;
    }

    private static float Advance(Font font, int codepoint)
    {
        int g = Raylib.GetGlyphIndex(font, codepoint);
        int advance = font.Glyphs[g].AdvanceX;
        // In unscaled font units; a glyph without an advance falls back to the width of its atlas
        // rectangle.
        return advance != 0 ? advance : font.Recs[g].Width;
    }

    /// <summary>
    /// Moves i past one code point: two chars for a surrogate pair, one for a lone surrogate, which
    /// decodes to U+FFFD. Needs i below the text's length.
    /// </summary>
    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        Rune.DecodeFromUtf16(text[i..], out Rune r, out int used);
        i += Math.Max(1, used);
        return r.Value;
    }
}
