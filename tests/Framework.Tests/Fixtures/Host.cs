using Engine.Core;

namespace Framework.Tests.Fixtures;

/// <summary>A behaviour to run routines on, recording its frame and late-frame ticks into a shared log.</summary>
internal sealed class Host : Behaviour
{
    public List<string>? Log;

    protected override void OnTick() => Log?.Add("tick");

    protected override void OnLateTick() => Log?.Add("late");

    public static Host Create(string name = "Host") => new SceneObject(name).AddComponent<Host>();
}
