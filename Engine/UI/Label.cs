/*
 * Stores a text element's settings and works out where its lines break. CanvasDrawer calls
 * LayoutLines with the pixel width and font size; LayoutLines splits the text at newlines and
 * BreakParagraph wraps each piece at spaces. Lines are ranges into the text, so no substrings are
 * made, and the result is cached between draws.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>UI text in its rectangle: size in canvas units, horizontal and vertical alignment, optional word wrapping.</summary>
public sealed class Label : Graphic
{
    [Authored] private string _text = "";
    [Authored] private FontAsset? _font;
    [Authored] private float _fontSize = 48f;
    [Authored] private TextAlignment _alignment = TextAlignment.Center;
    [Authored] private VerticalAlignment _verticalAlignment = VerticalAlignment.Middle;
    [Authored] private bool _wrap = true;
    [Authored] private float _lineSpacing = 1.15f;

    /// <summary>
    /// Handed out by LayoutLines and refilled in place at the next layout, so callers should not
    /// hold on to it.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();
    private string? _laidText;
    private float _laidWidth = -1f, _laidSize = -1f;
    private FontAsset? _laidFont;

    /// <summary>
    /// Labels start out letting pointers through to the graphic behind them, such as a button's
    /// image.
    /// </summary>
    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }

    public FontAsset Font { get => _font ?? Fonts.Default; set => _font = value; }

    public float FontSize { get => _fontSize; set => _fontSize = value; }

    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }

    public VerticalAlignment VerticalAlignment { get => _verticalAlignment; set => _verticalAlignment = value; }

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    /// <summary>Lines as (start, length) in <see cref="Text"/>, broken for a width in pixels; kept until text, width or size change.</summary>
    public IReadOnlyList<(int Start, int Length)> LayoutLines(IRenderDevice device, float width, float size)
    {
        // Text is compared by reference, so a new string with equal characters is laid out again.
        if (ReferenceEquals(_laidText, _text) && _laidWidth == width && _laidSize == size && ReferenceEquals(_laidFont, Font))
            return _lines;
        _laidText = _text;
        _laidWidth = width;
        _laidSize = size;
        _laidFont = Font;
        _lines.Clear();
        string t = _text;
        int lineStart = 0;
        // Runs one step past the end to close the last paragraph. "a\n\nb" gives (0,1), (2,0) and
        // (3,1), keeping the blank line.
        for (int i = 0; i <= t.Length; i++)
        {
            if (i < t.Length && t[i] != '\n')
                continue;
            BreakParagraph(device, t, lineStart, i - lineStart, width, size);
            lineStart = i + 1;
        }
        return _lines;
    }

    private void BreakParagraph(IRenderDevice device, string t, int start, int length, float width, float size)
    {
        if (!_wrap || length == 0 || device.MeasureText(Font, t.AsSpan(start, length), size) <= width)
        {
            _lines.Add((start, length));
            return;
        }
        int end = start + length, lineStart = start, lastBreak = -1;
        // Greedy wrapping: if "aa bb" fits but "aa bb cc" does not, the test at index 8 emits
        // (0,5) and the next line starts at 6, dropping the space. A single word wider than the
        // rectangle stays whole.
        for (int i = start; i <= end; i++)
        {
            if (i < end && t[i] != ' ')
                continue;
            if (device.MeasureText(Font, t.AsSpan(lineStart, i - lineStart), size) > width && lastBreak > lineStart)
            {
                _lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
        }
        // Nothing is left when the last break fell on a trailing space.
        if (lineStart < end)
            _lines.Add((lineStart, end - lineStart));
    }
}
