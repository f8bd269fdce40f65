using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Text in the world, on its transform's XY plane, centred on its position. It reads the right way round from
/// either side, so turning it towards or away from the camera both work.
/// </summary>
public sealed class TextLabel : Renderer
{
    [Authored] private string _text = "";
    [Authored] private FontAsset? _font;
    [Authored] private float _fontSize = 1f;
    [Authored] private Color _color = Color.White;
    [Authored] private TextAlignment _alignment = TextAlignment.Center;
    [Authored] private Color _outlineColor = new(0f, 0f, 0f, 0.6f);
    [Authored] private float _outline = 0.06f;
    [Authored] private bool _onTop;

    public string Text { get => _text; set => _text = value ?? ""; }

    public FontAsset Font { get => _font ?? Fonts.Default; set => _font = value; }

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = value; }

    /// <summary>Colour of the letters; its alpha fades the whole label.</summary>
    public Color Color { get => _color; set => _color = value; }

    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Colour of the shadow drawn behind the letters, for contrast; its alpha is scaled by the text's.</summary>
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }

    /// <summary>Offset of that shadow as a fraction of the font size; 0 for none.</summary>
    public float Outline { get => _outline; set => _outline = value; }

    /// <summary>Drawn over whatever stands in front of it, as a badge that must stay readable.</summary>
    public bool OnTop { get => _onTop; set => _onTop = value; }

    /// <summary>The placement to draw with for a viewer at <paramref name="eye"/>: mirrored about y when seen from behind.</summary>
    public Matrix4x4 DrawMatrix(Vector3 eye) => FacingMatrix(eye);
}
