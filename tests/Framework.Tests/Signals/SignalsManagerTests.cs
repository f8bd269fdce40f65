/*
 * Checks SignalsManager's static registry directly, without a scene or harness. RegisterProbe adds
 * a logging callback for one value type and BroadcastEveryKind sends one signal of each type under
 * a single name, so the log shows which callbacks were reached. Other tests pin down callback
 * order, duplicates, unknown names and changes made during a broadcast.
 */
using System.Numerics;
using Framework.Signals;

namespace Framework.Tests.Signals;

public sealed class SignalsManagerTests
{
    // The registries live for the whole program, so every test uses names of its own.
    private static string Fresh(string name) => $"{name}-{Guid.NewGuid():N}";

    public static TheoryData<string> Kinds => new() { "none", "string", "float", "int", "bool", "vector3" };

    /// <summary>
    /// The parameter type written in each lambda selects the Register overload, and with it the
    /// value type listened for. Any kind not named in a case is registered as a vector.
    /// </summary>
    private static void RegisterProbe(string kind, string name, List<string> log)
    {
        switch (kind)
        {
            case "none": SignalsManager.Register(name, () => log.Add("none")); break;
            case "string": SignalsManager.Register(name, (string v) => log.Add("string " + v)); break;
            case "float": SignalsManager.Register(name, (float v) => log.Add($"float {v}")); break;
            case "int": SignalsManager.Register(name, (int v) => log.Add($"int {v}")); break;
            case "bool": SignalsManager.Register(name, (bool v) => log.Add($"bool {v}")); break;
            default: SignalsManager.Register(name, (Vector3 v) => log.Add($"vector3 {v.X}")); break;
        }
    }

    /// <summary>
    /// The type of the second argument selects the overload; the call without one is a sixth,
    /// separate kind.
    /// </summary>
    private static void BroadcastEveryKind(string name)
    {
        SignalsManager.Broadcast(name);
        SignalsManager.Broadcast(name, "s");
        SignalsManager.Broadcast(name, 1.5f);
        SignalsManager.Broadcast(name, 2);
        SignalsManager.Broadcast(name, true);
        SignalsManager.Broadcast(name, new Vector3(3, 0, 0));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_value_type_has_its_own_name_space(string kind)
    {
        string name = Fresh("CameraShake");
        var log = new List<string>();
        RegisterProbe(kind, name, log);

        // Six broadcasts go out under the same name, and the log must hold one line: the one for
        // the registered type.
        BroadcastEveryKind(name);

        string expected = kind switch
        {
            "none" => "none",
            "string" => "string s",
            "float" => "float 1.5",
            "int" => "int 2",
            "bool" => "bool True",
            _ => "vector3 3",
        };
        Assert.Equal(new[] { expected }, log);
    }

    [Fact]
    public void A_callback_registered_twice_runs_twice_and_one_unregister_removes_both()
    {
        string name = Fresh("Twice");
        int calls = 0;
        Action<int> callback = _ => calls++;
        SignalsManager.Register(name, callback);
        SignalsManager.Register(name, callback);

        SignalsManager.Broadcast(name, 1);
        // One call takes off both registrations, so the broadcast after it leaves the count at 2.
        SignalsManager.Unregister(name, callback);
        SignalsManager.Broadcast(name, 1);
        Assert.Equal(2, calls);

        // Registering again adds one run, from 2 to 3, so nothing of the earlier pair is left
        // behind.
        SignalsManager.Register(name, callback);
        SignalsManager.Broadcast(name, 1);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Callbacks_run_in_registration_order_and_names_are_exact_case_sensitive_text()
    {
        string name = Fresh("Order");
        var log = new List<string>();
        SignalsManager.Register(name, () => log.Add("first"));
        SignalsManager.Register(name, () => log.Add("second"));
        // Differs from the name only in case, as "Order" contains lower-case letters. It must stay
        // silent.
        SignalsManager.Register(name.ToUpperInvariant(), () => log.Add("upper"));

        SignalsManager.Broadcast(name);

        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void The_empty_name_is_an_ordinary_signal()
    {
        string text = "";
        Action<string> callback = v => text = v;
        SignalsManager.Register("", callback);
        try
        {
            SignalsManager.Broadcast("", "heard");
            Assert.Equal("heard", text);
        }
        finally
        {
            // This name is not made by Fresh, so the callback is taken off even when the assertion
            // fails; otherwise it would stay registered for the rest of the run.
            SignalsManager.Unregister("", callback);
        }
    }

    /// <summary>
    /// There is no assertion: the test passes when none of the calls throws. Unregister is tried
    /// both before and after the broadcasts.
    /// </summary>
    [Fact]
    public void Broadcasting_or_unregistering_unknown_names_does_nothing()
    {
        string name = Fresh("Nobody");

        SignalsManager.Unregister(name, (float _) => { });
        BroadcastEveryKind(name);
        SignalsManager.Unregister(name, () => { });
    }

    [Fact]
    public void A_callback_added_during_a_broadcast_waits_for_the_next_one()
    {
        string name = Fresh("Late");
        var log = new List<string>();
        SignalsManager.Register(name, (int v) =>
        {
            log.Add($"first {v}");
            // Only the first broadcast registers the late callback, so it is added once. It logs 2
            // but not 1, which shows that the broadcast under way does not pick it up.
            if (v == 1)
                SignalsManager.Register(name, (int w) => log.Add($"late {w}"));
        });

        SignalsManager.Broadcast(name, 1);
        SignalsManager.Broadcast(name, 2);

        Assert.Equal(new[] { "first 1", "first 2", "late 2" }, log);
    }
}
