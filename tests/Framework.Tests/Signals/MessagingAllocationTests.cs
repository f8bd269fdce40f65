/*
 * Checks that common messaging operations allocate nothing when repeated. Setup does the one-time
 * work for the named case and returns only the action to repeat, which Allocations then judges.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Effects;
using Framework.Events;
using Framework.Signals;
using Framework.Tests.Fixtures;
using Framework.Variables;

namespace Framework.Tests.Signals;

public sealed class MessagingAllocationTests
{
    [Theory]
    [InlineData("int signal to a listener component")]
    [InlineData("signal without a value")]
    [InlineData("event fire")]
    [InlineData("variable set")]
    [InlineData("watching a particle effect")]
    public void Repeated_use_allocates_nothing(string what)
    {
        // A catalogue of its own, so no listener left by another test hears these signals.
        using var assets = new TempAssets(("Resources/Signals.json", """{"Items":[{"Name":"AllocationProbe"}]}"""));
        // Cached resources are dropped before the harness opens on the temporary root, so that the
        // catalogue written there is the one read.
        Resources.ClearCache();
        using var h = new Harness(assets.Root);
        // Setup runs to its end before the assertion is entered, so objects built there are not
        // part of the repeated action.
        Allocations.AssertSteadyUseAllocatesNothing(Setup(what));
    }

    private static Action Setup(string what)
    {
        switch (what)
        {
            case "int signal to a listener component":
                // The listener calls Count on a probe on its own object. Count only adds to a
                // number, so the probe brings no string allocations of its own into the result.
                Templates.FromJson("L", """
                    {"id":"l","components":[{"$type":"SignalProbe"},{"$type":"IntSignalListener","Signal":{"Name":"AllocationProbe"},
                      "Action":{"_calls":[{"Target":{"$ref":"l"},"Component":"SignalProbe","Method":"Count"}]}}]}
                    """).Instantiate();
                return () => SignalsManager.Broadcast("AllocationProbe", 1);
            case "signal without a value":
                int calls = 0;
                SignalsManager.Register("AllocationProbe", () => calls++);
                return () => SignalsManager.Broadcast("AllocationProbe");
            case "event fire":
                var e = new IntEvent();
                return () => e.Fire(3);
            case "variable set":
                var v = new FloatVariable();
                float last = 0;
                v.ValueChanged += x => last = x;
                return () => v.Value = 2f;
            default:
                // The effect refers to its own object, which has a particle system on it and
                // another on a child. Neither plays on enable, so Play must run before the action
                // is returned; looping keeps the effect playing however often IsPlaying is asked.
                var effect = Templates.FromJson("Burst", """
                    {"id":"me","components":[{"$type":"ParticleSystem","_playOnEnable":false,"_looping":true,"_rate":10},
                      {"$type":"ParticlesEffect","_effect":{"$ref":"me"}}],"children":[{"components":[{"$type":"ParticleSystem","_playOnEnable":false}]}]}
                    """).Instantiate().GetComponent<ParticlesEffect>()!;
                effect.Play();
                return () => Assert.True(effect.IsPlaying());
        }
    }
}
