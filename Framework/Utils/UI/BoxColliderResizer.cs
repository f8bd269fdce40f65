using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Framework.Utils.UI;

/// <summary>Keeps the box collider as wide and high as its UI rectangle; its depth stays as authored.</summary>
public sealed class BoxColliderResizer : Behaviour
{
    private UIRect? _rectTransform;
    private BoxCollider? _boxCollider;
    private Vector2 _appliedSize = new(float.NaN);

    protected override void OnStart() => Resize();

    // The engine reports no rectangle changes, so the size is compared once a frame.
    protected override void OnLateTick() => Resize();

    private void Resize()
    {
        _rectTransform ??= GetComponent<UIRect>();
        _boxCollider ??= GetComponent<BoxCollider>();
        if (_rectTransform is null || _boxCollider is null)
            return;
        Rect rect = _rectTransform.Rect;
        var size = new Vector2(rect.Width, rect.Height);
        if (size == _appliedSize)
            return;
        _appliedSize = size;
        _boxCollider.Size = new Vector3(size.X, size.Y, _boxCollider.Size.Z);
    }
}
