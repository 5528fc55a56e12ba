using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The frame profiler's table drawn over the game (switched with F4): one row per section, indented under its part
/// of the frame, with the last frame's, the median and the longest milliseconds over the profiler's window. The
/// figures are refreshed a few times a second so they can be read. The table is drawn into a texture at each refresh
/// (some 1,500 glyphs) and that texture over each frame, so showing it costs one quad per frame. Allocates nothing
/// per frame (only when the profiler gains sections).
/// </summary>
internal sealed class ProfilerOverlay : IDisposable
{
    /// <summary>Seconds of real time between two refreshes of the figures.</summary>
    public const double RefreshSeconds = 0.25;

    private const float TextSize = 14f;
    private const float RowHeight = 17f;
    private const float Margin = 8f;
    private const float Indent = 14f;
    private const float ColumnWidth = 64f;
    private const int FigureLength = 12;

    private static readonly Vector4 Panel = new(0f, 0f, 0f, 1f);
    private static readonly Color SeeThrough = new(255, 255, 255, 190);
    private static readonly Vector4 Heading = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Plain = new(0.82f, 0.86f, 0.9f, 1f);
    private static readonly Vector4 Heavy = new(1f, 0.8f, 0.3f, 1f);
    private static readonly string[] ColumnNames = ["last", "median", "max"];

    private readonly FrameProfiler _profiler;
    private readonly TextPainter _text;
    private readonly char[] _title = new char[96];
    private readonly List<char[]> _figures = [];
    private readonly List<int> _figureLengths = [];
    private readonly List<double> _values = [];
    private int _titleLength;
    private int _rows = -1;
    private float _nameWidth;
    private double _nextRefresh;
    private RenderTexture2D _table;

    public ProfilerOverlay(FrameProfiler profiler, TextPainter text)
    {
        _profiler = profiler;
        _text = text;
    }

    public bool Visible { get; set; }

    /// <summary>Milliseconds from which a figure is shown highlighted.</summary>
    public double HeavyMilliseconds { get; set; } = 1.0;

    /// <summary>Draws the table at the window's top left; <paramref name="realNow"/> is the real clock in seconds.</summary>
    public void Draw(double realNow)
    {
        if (!Visible)
        {
            return;
        }
        IReadOnlyList<ProfilerSection> sections = _profiler.Sections;
        if (sections.Count != _rows)
        {
            Layout(sections);
            _nextRefresh = 0;
        }
        if (realNow >= _nextRefresh)
        {
            Refresh(sections);
            DrawTable(sections);
            _nextRefresh = realNow + RefreshSeconds;
        }
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(_table.Texture, new Rectangle(0, 0, _table.Texture.Width, -_table.Texture.Height), Vector2.Zero, SeeThrough);
    }

    public void Dispose()
    {
        if (_table.Id != 0)
        {
            Raylib.UnloadRenderTexture(_table);
            _table = default;
        }
    }

    private void DrawTable(IReadOnlyList<ProfilerSection> sections)
    {
        Raylib.BeginTextureMode(_table);
        Raylib.ClearBackground(Colours.ToRaylib(Panel));
        float y = Margin;
        _text.DrawLine(_title.AsSpan(0, _titleLength), Margin, y, TextSize, Heading);
        y += RowHeight;
        for (int c = 0; c < ColumnNames.Length; c++)
        {
            DrawRight(ColumnNames[c], c, y, Heading);
        }
        y += RowHeight;
        for (int i = 0; i < sections.Count; i++)
        {
            ProfilerSection s = sections[i];
            _text.DrawLine(s.Name, Margin + s.Depth * Indent, y, TextSize, s.Depth == 0 ? Heading : Plain);
            for (int c = 0; c < ColumnNames.Length; c++)
            {
                int f = i * ColumnNames.Length + c;
                Vector4 colour = _values[f] >= HeavyMilliseconds ? Heavy : Plain;
                DrawRight(_figures[f].AsSpan(0, _figureLengths[f]), c, y, colour);
            }
            y += RowHeight;
        }
        Raylib.EndTextureMode();
    }

    private void Layout(IReadOnlyList<ProfilerSection> sections)
    {
        _rows = sections.Count;
        _nameWidth = 0f;
        foreach (ProfilerSection s in sections)
        {
            _nameWidth = MathF.Max(_nameWidth, s.Depth * Indent + _text.MeasureLine(s.Name, TextSize));
        }
        _nameWidth = MathF.Max(_nameWidth, 200f) + Margin;
        int width = (int)MathF.Ceiling(Margin * 2 + _nameWidth + ColumnWidth * ColumnNames.Length);
        int height = (int)MathF.Ceiling(Margin * 2 + RowHeight * (_rows + 2));
        Dispose();
        _table = Raylib.LoadRenderTexture(width, height);
        while (_figures.Count < _rows * ColumnNames.Length)
        {
            _figures.Add(new char[FigureLength]);
            _figureLengths.Add(0);
            _values.Add(0);
        }
    }

    private void Refresh(IReadOnlyList<ProfilerSection> sections)
    {
        _profiler.Summarise();
        Span<char> title = _title;
        _titleLength = 0;
        Append(title, "Frame profiler (F4): ms over the last ");
        _profiler.FramesMeasured.TryFormat(title[_titleLength..], out int n, provider: CultureInfo.InvariantCulture);
        _titleLength += n;
        Append(title, " frames");
        for (int i = 0; i < sections.Count; i++)
        {
            for (int c = 0; c < ColumnNames.Length; c++)
            {
                int f = i * ColumnNames.Length + c;
                double value = Figure(sections[i], c);
                value.TryFormat(_figures[f], out int length, "0.000", CultureInfo.InvariantCulture);
                _figureLengths[f] = length;
                _values[f] = value;
            }
        }
    }

    private void Append(Span<char> into, string text)
    {
        text.AsSpan().CopyTo(into[_titleLength..]);
        _titleLength += text.Length;
    }

    private void DrawRight(ReadOnlySpan<char> text, int column, float y, Vector4 colour)
    {
        float right = Margin + _nameWidth + ColumnWidth * (column + 1);
        _text.DrawLine(text, right - _text.MeasureLine(text, TextSize), y, TextSize, colour);
    }

    private static double Figure(ProfilerSection s, int column) => column switch
    {
        0 => s.LastMilliseconds,
        1 => s.MedianMilliseconds,
        _ => s.MaxMilliseconds,
    };
}
