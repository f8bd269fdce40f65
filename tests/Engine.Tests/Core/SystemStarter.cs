using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A world system that creates the <see cref="FrameSpy"/> system from inside one of its passes, as a first tween or sound started in a callback does.</summary>
public sealed class SystemStarter : WorldSystem
{
    public static string Pass = "";

    private void Join(string pass)
    {
        if (pass == Pass)
            World.GetSystem<FrameSpy>();
    }

    public override void BeginFrame() => Join("begin");
    public override void AfterPhysicsTicks(float step) => Join("afterPhysicsTicks");
    public override void PhysicsStep(float step) => Join("physicsStep");
    public override void AfterRoutines() => Join("afterRoutines");
    public override void Draw() => Join("draw");
    public override void EndFrame() => Join("endFrame");
}
