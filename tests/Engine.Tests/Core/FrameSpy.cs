using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A world system that writes the frame passes it is called in into the <see cref="Journal"/>.</summary>
public sealed class FrameSpy : WorldSystem
{
    public override void BeginFrame() => Journal.Add("system:begin");
    public override void AfterPhysicsTicks(float step) => Journal.Add("system:afterPhysicsTicks");
    public override void PhysicsStep(float step) => Journal.Add("system:physicsStep");
    public override void AfterRoutines() => Journal.Add("system:afterRoutines");
    public override void Draw() => Journal.Add("system:draw");
    public override void EndFrame() => Journal.Add("system:endFrame");
}
