using Engine.Core;
using Engine.Rendering;

namespace Framework.Effects;

/// <summary>A one-shot clip carrying a 3D text, set from the play callback.</summary>
public sealed class TextEffect : AnimationEffect
{
    [Authored] private TextLabel? _textLabel = null;

    public void Initialize(string text)
    {
        if (_textLabel is not null)
            _textLabel.Text = text;
    }
}
