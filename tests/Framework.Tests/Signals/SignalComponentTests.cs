/*
 * Checks signal broadcasters and listeners as components, from authored data to the bound method.
 * Listener builds an object whose listener component calls a SignalProbe on its child; a test then
 * broadcasts through SignalsManager or a broadcaster component and reads the probe's Log.
 * Listeners hear signals only while enabled, and matching depends on both the signal name and the
 * value type.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Signals;
using Framework.Signals.Broadcasters;
using Framework.Signals.Listeners;

namespace Framework.Tests.Signals;

public sealed class SignalComponentTests
{
    /// <summary>
    /// Gives the JSON for one bound call. The default target "p" is the id that Listener gives the
    /// probe's object; several calls are joined with commas by the caller.
    /// </summary>
    private static string Call(string method, string target = "p") =>
        $$"""{"Target":{"$ref":"{{target}}"},"Component":"SignalProbe","Method":"{{method}}"}""";

    /// <summary>
    /// The child has the listener's name, so log lines show which listener was reached. Three
    /// dollar signs are needed because the JSON itself contains double closing braces, which two
    /// would read as the end of an interpolation. Empty calls give a listener with nothing bound.
    /// </summary>
    private static SceneObject Listener(string type, string calls, string signal = "CameraShake", string name = "L") =>
        Templates.FromJson(name, $$$"""
            {"name":"{{{name}}}","components":[{"$type":"{{{type}}}","Signal":{"Name":"{{{signal}}}"},"Action":{"_calls":[{{{calls}}}]}}],
             "children":[{"id":"p","name":"{{{name}}}","components":[{"$type":"SignalProbe"}]}]}
            """).Instantiate();

    private static SignalProbe Probe(SceneObject listener) => listener.Transform.Children[0].SceneObject.GetComponent<SignalProbe>()!;

    [Fact]
    public void A_disabled_listener_misses_the_broadcast_and_hears_the_next_one_once_enabled_again()
    {
        using var h = new Harness();
        SceneObject listener = Listener("IntSignalListener", Call("Take"));
        var broadcaster = new SceneObject("B").AddComponent<IntSignalBroadcaster>();
        broadcaster.Signal.Name = "CameraShake";

        // Broadcast 2 falls while the listener's object is inactive and is not delivered later, so
        // 3 is the only entry.
        listener.SetActive(false);
        broadcaster.Broadcast(2);
        listener.SetActive(true);
        broadcaster.Broadcast(3);

        Assert.Equal(new[] { "L int 3" }, Probe(listener).Log);
    }

    [Fact]
    public void Enabled_listeners_hear_one_broadcast_in_the_order_they_were_last_enabled()
    {
        using var h = new Harness();
        SceneObject a = Listener("IntSignalListener", Call("Take"), name: "A");
        SceneObject b = Listener("IntSignalListener", Call("Take"), name: "B");
        // One list for both listeners, because two separate probe logs could not show which ran
        // first.
        var shared = new List<string>();
        a.GetComponent<IntSignalListener>()!.Action.AddListener(v => shared.Add($"A {v}"));
        b.GetComponent<IntSignalListener>()!.Action.AddListener(v => shared.Add($"B {v}"));
        // Switching A off and on moves it behind B, although it was created first.
        a.SetActive(false);
        a.SetActive(true);

        SignalsManager.Broadcast("CameraShake", 2);

        Assert.Equal(new[] { "B 2", "A 2" }, shared);
    }

    [Fact]
    public void A_listener_switched_off_during_a_broadcast_is_not_reached_by_it()
    {
        using var h = new Harness();
        SceneObject first = Listener("SignalListener", Call("Ping"), "DemoStep", "First");
        SceneObject second = Listener("SignalListener", Call("Ping"), "DemoStep", "Second");
        // First was enabled earlier and so runs earlier; its Ping disables Second before Second's
        // turn in the same broadcast.
        Probe(first).SwitchOff = second.GetComponent<SignalListener>();

        SignalsManager.Broadcast("DemoStep");
        // Second is enabled again and the switch cleared, so the next broadcast reaches both. That
        // gives First two pings and Second one.
        second.GetComponent<SignalListener>()!.Enabled = true;
        Probe(first).SwitchOff = null;
        SignalsManager.Broadcast("DemoStep");

        Assert.Equal(new[] { "First ping", "First ping" }, Probe(first).Log);
        Assert.Equal(new[] { "Second ping" }, Probe(second).Log);
    }

    /// <summary>
    /// All three listeners use the broadcast's name and differ only in value type. A null
    /// expectation stands for an empty log.
    /// </summary>
    [Theory]
    [InlineData("IntSignalListener", "Take", "L int 2")]
    [InlineData("FloatSignalListener", "Amount", null)]
    [InlineData("SignalListener", "Ping", null)]
    public void An_int_broadcast_reaches_only_int_listeners_of_that_name(string type, string method, string? expected)
    {
        using var h = new Harness();
        SceneObject listener = Listener(type, Call(method));

        SignalsManager.Broadcast("CameraShake", 2);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Probe(listener).Log);
    }

    /// <summary>
    /// The provider holds 3 and the broadcaster's own Parameter is 7. Only the row with both the
    /// flag and a provider sends 3; lacking either one, it falls back to 7.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(false, true, 7)]
    [InlineData(true, false, 7)]
    public void A_typed_broadcaster_sends_the_providers_value_only_when_provided_and_set(bool provided, bool hasProvider, int expected)
    {
        using var h = new Harness();
        var broadcaster = Templates.FromJson("B", $$$"""
            {"components":[
              {"$type":"FixedIntProvider","Value":3},
              {"$type":"IntSignalBroadcaster","Signal":{"Name":"CameraShake"},"IsParameterProvided":{{{(provided ? "true" : "false")}}},
               "Parameter":7{{{(hasProvider ? ",\"Provider\":{\"$ref\":\"b\"}" : "")}}}}],
             "id":"b"}
            """).Instantiate().GetComponent<IntSignalBroadcaster>()!;
        var heard = new List<int>();
        SignalsManager.Register("CameraShake", (Action<int>)heard.Add);
        try
        {
            broadcaster.Broadcast();
            broadcaster.Broadcast(9);
            broadcaster.Broadcast(broadcaster.GetComponent<FixedIntProvider>()!);
            // A null provider sends nothing, so four calls leave three values: the expected one, 9
            // and 3.
            broadcaster.Broadcast((Framework.Signals.ParameterProviders.IntParameterProvider)null!);
        }
        finally
        {
            // This is a new delegate, but delegates with the same target and method compare equal,
            // so it removes the one registered above. The finally block keeps a failed call from
            // leaving it in the shared registry.
            SignalsManager.Unregister("CameraShake", (Action<int>)heard.Add);
        }

        Assert.Equal(new[] { expected, 9, 3 }, heard);
    }

    [Fact]
    public void A_bound_event_can_drive_a_broadcaster_that_reaches_a_listener()
    {
        using var h = new Harness();
        SceneObject listener = Listener("StringSignalListener", Call("Text"), "DemoStep");
        var broadcaster = new SceneObject("B").AddComponent<StringSignalBroadcaster>();
        broadcaster.Signal.Name = "DemoStep";
        broadcaster.Parameter = "go";

        // No argument is passed, so the text sent is the Parameter set above.
        broadcaster.Broadcast();

        Assert.Equal(new[] { "L string go" }, Probe(listener).Log);
        Assert.Equal("DemoStep", ((ISignalBroadcaster)broadcaster).SignalName);
    }

    [Fact]
    public void Actions_lists_the_bound_method_names_in_order_or_nothing()
    {
        using var h = new Harness();
        var bound = Listener("IntSignalListener", Call("Take") + "," + Call("Ping")).GetComponent<IntSignalListener>()!;
        var bare = Listener("Vector3SignalListener", "").GetComponent<Vector3SignalListener>()!;

        Assert.Equal(new[] { "Take", "Ping" }, ((ISignalListener)bound).Actions);
        Assert.Empty(((ISignalListener)bare).Actions);
        Assert.Equal("CameraShake", bare.SignalName);
    }

    [Fact]
    public void A_signal_name_missing_from_the_catalogue_is_refused_with_the_known_names()
    {
        using var h = new Harness();

        // The check happens while the template is instantiated, so Listener itself throws. The
        // names differ only in the case of one letter, and the path points to the listener, the
        // first component.
        var e = Assert.Throws<AuthoredDataException>(() => Listener("BoolSignalListener", "", "Camerashake"));

        Assert.Contains("\"Camerashake\" is not in the signal catalogue", e.Message);
        Assert.Contains("CameraShake", e.Message);
        Assert.Contains("$.components[0]", e.Message);
    }
}
