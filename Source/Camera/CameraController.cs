using Engine.Core;
using Source.Tools;

namespace Source.Camera;

// Placeholder until the camera is built.
public sealed class CameraController : ActivatableBehaviour
{
    public Engine.Rendering.Camera? Camera => null;

    public void SetTarget(Transform? target) => throw new NotImplementedException();

    public void Initialize() => throw new NotImplementedException();

    public void Focus(int index, bool immediately, Action? callback) => throw new NotImplementedException();

    public void UnFocus(Action? callback) => throw new NotImplementedException();

    public void Shake(int shakeType) => throw new NotImplementedException();
}
