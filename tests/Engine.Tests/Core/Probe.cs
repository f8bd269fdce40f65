/*
 * Turns each overridden hook into a journal entry such as Parent:tick, then hands the probe and
 * the hook name to the test's callback if one is set.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into the <see cref="Journal"/>.</summary>
public sealed class Probe : Behaviour
{
    public int Value;
    public Probe? Other;

    private void Note(string hook)
    {
        // The entry is written first, so it stands even if the callback throws, and entries caused
        // by the callback come after it.
        Journal.Add($"{Name}:{hook}");
        Journal.OnHook?.Invoke(this, hook);
    }

    protected internal override void OnInit() => Note("init");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsTick() => Note("physics");
    protected internal override void OnTick() => Note("tick");
    protected internal override void OnLateTick() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
}
