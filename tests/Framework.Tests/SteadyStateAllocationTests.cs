/*
 * Checks that features used every frame or on every event allocate no memory once they are warmed
 * up. Each theory row names a scenario; Setup builds it inside the harness and returns an action
 * for one round of use, which Allocations then runs and measures. Whatever has to be allocated
 * once belongs in Setup ahead of the returned action, since anything created within the action
 * counts against the scenario. A new scenario needs both a row and a case in the switch.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Harness;
using Framework.BoundEvents;
using Framework.Extensions;
using Framework.Input;
using Framework.Spawn;
using Framework.Tests.BoundEvents;
using Framework.Tests.DataStructures;
using Framework.Tests.Fixtures;
using Framework.Tests.Positioning;
using Framework.Tests.Spawn;
using Framework.Tests.Tools.Gameplay;
using Framework.Tools.Gameplay;
using Framework.Utils.Positioning;

namespace Framework.Tests;

public sealed class SteadyStateAllocationTests
{
    [Theory]
    [InlineData("state machine")]
    [InlineData("bound event")]
    [InlineData("dictionary")]
    [InlineData("pool")]
    [InlineData("pending waits")]
    [InlineData("held drag")]
    [InlineData("followers")]
    public void Repeated_use_allocates_nothing(string what)
    {
        using var h = new Harness();
        Allocations.AssertSteadyUseAllocatesNothing(Setup(what, h));
    }

    /// <summary>
    /// The returned closure keeps the scenario's objects alive between rounds. The "pending waits"
    /// row has no case of its own and is served by default, so a misspelt name would silently
    /// measure that scenario instead.
    /// </summary>
    private static Action Setup(string what, Harness h)
    {
        switch (what)
        {
            case "state machine":
                {
                    var machine = new StateMachine<Phase>();
                    int runs = 0;
                    machine.AddTransition(Phase.Start, Phase.Play, () => runs++);
                    machine.AddTransition(Phase.Play, Phase.Start, () => runs++);
                    // Flips between the two states, so every round makes a real change and runs
                    // one of the registered callbacks.
                    return () => machine.SetState(machine.IsInState(Phase.Start) ? Phase.Play : Phase.Start);
                }
            case "bound event":
                {
                    // The authored call finds its target through "$ref":"r", the id of the child
                    // that carries Counter. Together with the listener added below, one Invoke
                    // covers both an authored call and one added in code.
                    Emitter emitter = Templates.FromJson("Emitter", """
                    {"components":[{"$type":"Emitter","OnFloat":{"_calls":[{"Target":{"$ref":"r"},"Component":"Counter","Method":"Add"}]}}],
                     "children":[{"id":"r","components":[{"$type":"Counter"}]}]}
                    """).Instantiate<Emitter>();
                    float sum = 0;
                    emitter.OnFloat.AddListener(v => sum += v);
                    return () => emitter.OnFloat.Invoke(1f);
                }
            case "dictionary":
                {
                    var map = (KindToInt)AuthoredReader.ReadRecord(
                        JsonDocument.Parse("""{"_keys":["A","B"],"_values":[1,2]}""").RootElement.Clone(), typeof(KindToInt), "(test)");
                    int sum = 0;
                    return () =>
                    {
                        // Each round adds 4 to the sum: 1 from the lookup of A, then 1 and 2 from
                        // the loop. The enumerator is thereby measured along with the indexer.
                        sum += map[Kind.A];
                        foreach (KeyValuePair<Kind, int> pair in map)
                            sum += pair.Value;
                    };
                }
            case "pool":
                {
                    var pool = new Pool<Marker>(Templates.FromJson("Thing", """{"components":[{"$type":"Marker"}]}"""),
                        new SceneObject("Parent").Transform, 2);
                    // One item is out at a time and the pool starts with two, so GetNext finds an
                    // idle one each round and has no need to clone.
                    return () => pool.Return(pool.GetNext()!);
                }
            case "held drag":
                {
                    new SceneObject("Input").AddComponent<InputController>();
                    // The finger goes down once, during setup, and is not lifted, so each round
                    // measures a move within a drag already under way.
                    h.TouchDown(new Vector2(10f, 10f));
                    float x = 10f;
                    return () =>
                    {
                        h.TouchMove(new Vector2(x += 1f, 10f));
                        h.Step();
                    };
                }
            case "followers":
                {
                    // Shared start of both followers' authored fields; each adds its own smoothing
                    // settings after it, which is why those strings begin with a comma.
                    const string follow = "\"_followX\":true,\"_followY\":true,\"_followZ\":true";
                    (Transform target, _) = FollowerRig.Spawn<PositionFollower>(follow + ",\"_moveSmoothing\":0.2,\"_xDeadZone\":0.5", new Vector3(0f, 1f, -5f));
                    (Transform looked, RotationFollower turner) = FollowerRig.Spawn<RotationFollower>(follow + ",\"_smoothTime\":0.3", new Vector3(0f, 1f, -5f));
                    turner.Activate(true);
                    float z = 0f;
                    return () =>
                    {
                        // Both targets move one unit further each round, so the followers have new
                        // movement to handle in every measured step.
                        target.Position = looked.Position = new Vector3(0f, 0f, z += 1f);
                        h.Step();
                    };
                }
            default:
                {
                    Host host = Host.Create();
                    // None of the three waits can finish during the test: the condition is false
                    // for good, and the others need int.MaxValue frames and a million seconds,
                    // about eleven and a half days. Each step thus measures the checking of waits,
                    // not their completion.
                    host.WaitUntil(() => false, null);
                    host.WaitForFrames(int.MaxValue, null);
                    host.WaitForSeconds(1e6f, null);
                    return () => h.Step();
                }
        }
    }
}

internal sealed class Counter : Behaviour
{
    public float Total;

    /// <summary>
    /// Called by the authored event through the method name "Add" in the JSON above, so renaming it
    /// here means changing that text too.
    /// </summary>
    public void Add(float value) => Total += value;
}
