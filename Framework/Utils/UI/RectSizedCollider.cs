using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Framework.Utils.UI;

/// <summary>Keeps a collider on the same object sized to its UI rectangle; subclasses say how a size is applied.</summary>
public abstract class RectSizedCollider<TCollider> : Behaviour where TCollider : Component
{
    private UIRect? _rectTransform;
    private TCollider? _collider;
    private Vector2 _appliedSize = new(float.NaN);

    protected override void OnStart() => Resize();

    // The engine reports no rectangle changes, so the size is compared once a frame.
    protected override void OnLateTick() => Resize();

    protected abstract void Apply(TCollider collider, Vector2 size);

    private void Resize()
    {
        _rectTransform ??= GetComponent<UIRect>();
        _collider ??= GetComponent<TCollider>();
        if (_rectTransform is null || _collider is null)
            return;
        Rect rect = _rectTransform.Rect;
        var size = new Vector2(rect.Width, rect.Height);
        if (size == _appliedSize)
            return;
        _appliedSize = size;
        Apply(_collider, size);
    }
}
