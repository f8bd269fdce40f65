/*
 * Tests event assets and the listeners that subscribe to them. Each test writes empty event files,
 * boots a harness on them and instantiates objects whose listener names one of those events and
 * answers through a SignalProbe. Firing the event loaded by the same path reaches the listener
 * because both share the cached instance, and the probe's log or a local list shows who was
 * called.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Events;
using Framework.Tests.Fixtures;
using Framework.Tests.Signals;

namespace Framework.Tests.Events;

public sealed class EventTests
{
    private static TempAssets Assets() => new(
        ("Resources/Events/Plain.json", "{}"),
        ("Resources/Events/Number.json", "{}"),
        ("Resources/Events/Amount.json", "{}"),
        ("Resources/Events/Word.json", "{}"));

    /// <summary>
    /// Loaded events hold their registered listeners, so the cache is cleared to keep those of an
    /// earlier test out.
    /// </summary>
    private static Harness Start(TempAssets assets)
    {
        Resources.ClearCache();
        return new Harness(assets.Root);
    }

    /// <summary>
    /// Three dollar signs make interpolation take three braces, since the JSON itself contains two
    /// closing braces in a row.
    /// </summary>
    private static SceneObject Plain(string name) => Templates.FromJson(name, $$$"""
        {"name":"{{{name}}}","id":"me","components":[
          {"$type":"SignalProbe"},
          {"$type":"EventListener","Event":{"$asset":"Events/Plain"},
           "Response":{"_calls":[{"Target":{"$ref":"me"},"Component":"SignalProbe","Method":"Ping"}]}}]}
        """).Instantiate();

    [Fact]
    public void Fire_calls_the_last_registered_first_and_a_listener_leaving_in_its_response_skips_no_one()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets);
        var log = new List<string>();
        SceneObject[] listeners = { Plain("A"), Plain("B"), Plain("C") };
        foreach (SceneObject l in listeners)
            l.GetComponent<EventListener>()!.Response.AddListener(_ => log.Add(l.Name));
        // B's probe gets B's own listener to switch off, so the set of listeners changes while the
        // event is going through it.
        listeners[1].GetComponent<SignalProbe>()!.SwitchOff = listeners[1].GetComponent<EventListener>();
        Event plain = Resources.Load<Event>("Events/Plain")!;

        plain.Fire();
        plain.Fire();

        // The first fire gives C, B, A, with A still reached after B leaves; the second gives C,
        // A.
        Assert.Equal(new[] { "C", "B", "A", "C", "A" }, log);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unregistering_an_absent_listener_does_nothing()
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets);
        SceneObject a = Plain("A");
        var listener = a.GetComponent<EventListener>()!;
        Event plain = Resources.Load<Event>("Events/Plain")!;

        // Instantiating the object already registered the listener, so this is the second
        // registration; two entries would log two pings.
        plain.Register(listener);
        plain.Fire();
        plain.Unregister(listener);
        plain.Unregister(listener);
        plain.Fire();
        // An event with no listeners can be fired without throwing.
        new Event().Fire();

        Assert.Equal(new[] { "A ping" }, a.GetComponent<SignalProbe>()!.Log);
    }

    [Theory]
    [InlineData("IntEventListener", "Events/Number", "Take", "int")]
    [InlineData("FloatEventListener", "Events/Amount", "Amount", "float")]
    [InlineData("StringEventListener", "Events/Word", "Text", "string")]
    public void A_typed_listener_hears_fires_only_while_enabled(string type, string asset, string method, string kind)
    {
        using TempAssets assets = Assets();
        using Harness h = Start(assets);
        SceneObject o = Templates.FromJson("L", $$$"""
            {"name":"L","id":"me","components":[
              {"$type":"SignalProbe"},
              {"$type":"{{{type}}}","_event":{"$asset":"{{{asset}}}"},
               "_response":{"_calls":[{"Target":{"$ref":"me"},"Component":"SignalProbe","Method":"{{{method}}}"}]}}]}
            """).Instantiate();
        // The listener is authored last, so the last component is the one under test whatever its
        // type.
        var listener = (Behaviour)o.Components[^1];
        // Wraps the three event types in one int action so the steps below are shared: 6 is
        // widened to a float or formatted as culture-independent text.
        Action<int> fire = kind switch
        {
            "int" => v => Resources.Load<IntEvent>(asset)!.Fire(v),
            "float" => v => Resources.Load<FloatEvent>(asset)!.Fire(v),
            _ => v => Resources.Load<StringEvent>(asset)!.Fire(v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };

        // The 5 is fired while the listener is off and is not delivered later either, so the log
        // holds just the 6.
        listener.Enabled = false;
        fire(5);
        listener.Enabled = true;
        fire(6);

        Assert.Equal(new[] { $"L {kind} 6" }, o.GetComponent<SignalProbe>()!.Log);
    }
}
