/*
 * Checks events whose calls are authored in JSON and bound to methods by name. Build makes an
 * Emitter with one such event and a child carrying a Receiver; a test invokes the event and reads
 * the Receiver's Log to see what ran, with which value and in what order. Faults fall in two
 * groups: a wrong component, method or reference is refused while the template is read, whereas a
 * missing target is reported when the event is first invoked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.BoundEvents;

namespace Framework.Tests.BoundEvents;

/// <summary>
/// The target of the bound calls. Each void method logs a line of its own, so the log shows which
/// one ran and with what value.
/// </summary>
internal sealed class Receiver : Behaviour
{
    public readonly List<string> Log = new();

    public void Take(int value) => Log.Add($"take {value}");
    public void Ping() => Log.Add("ping");
    public void Flag(bool value) => Log.Add($"flag {value}");
    public void Amount(float value) => Log.Add($"amount {value}");
    public void Text(string value) => Log.Add($"text {value}");
    public void Place(Vector3 value) => Log.Add($"place {value.X},{value.Y},{value.Z}");
    /// <summary>
    /// Matches an int event by its parameter but returns a value, which makes it the case that
    /// binding must refuse.
    /// </summary>
    public int Answer(int value) => value;
}

/// <summary>
/// The authored JSON addresses these events by field name, so renaming a field breaks the strings
/// passed to Build.
/// </summary>
internal sealed class Emitter : Behaviour
{
    public BoundIntEvent OnInt = new();
    public BoundBoolEvent OnBool = new();
    public BoundFloatEvent OnFloat = new();
    public BoundStringEvent OnString = new();
    public BoundVector3Event OnVector3 = new();
}

public sealed class BoundEventTests
{
    /// <summary>
    /// The calls are spliced in as raw JSON, with commas between them supplied by the caller. They
    /// reach the receiver through the child's id r.
    /// </summary>
    private static Emitter Build(string field, string calls) => Templates.FromJson("Emitter", $$$"""
        {"components":[{"$type":"Emitter","{{{field}}}":{"_calls":[{{{calls}}}]}}],
         "children":[{"id":"r","name":"R","components":[{"$type":"Receiver"}]}]}
        """).Instantiate<Emitter>();

    /// <summary>
    /// The lookup goes by the child's name R, while the authored calls use its id r.
    /// </summary>
    private static Receiver ReceiverOf(Emitter e) => e.Transform.Find("R")!.SceneObject.GetComponent<Receiver>()!;

    [Fact]
    public void Authored_calls_run_in_authored_order_with_the_value_then_code_listeners()
    {
        using var h = new Harness();
        // The component may be given by its short or its full type name, and a method without
        // parameters is accepted too: Ping runs and the value is dropped.
        Emitter emitter = Build("OnInt", """
            {"Target":{"$ref":"r"},"Component":"Receiver","Method":"Take"},
            {"Target":{"$ref":"r"},"Component":"Framework.Tests.BoundEvents.Receiver","Method":"Ping"}
            """);
        Receiver receiver = ReceiverOf(emitter);
        emitter.OnInt.AddListener(v => receiver.Log.Add($"code {v}"));

        emitter.OnInt.Invoke(4);
        emitter.OnInt.Invoke(5);

        Assert.Equal(new[] { "take 4", "ping", "code 4", "take 5", "ping", "code 5" }, receiver.Log);
    }

    [Fact]
    public void An_event_without_callbacks_does_nothing_and_removed_listeners_stop()
    {
        // Made in code, this event has no authored calls, so it needs neither a world nor a
        // template.
        var e = new BoundStringEvent();
        e.Invoke("x");
        int runs = 0;
        // Kept in a variable so that RemoveListener gets the same delegate that was added.
        Action<string> listener = _ => runs++;
        e.AddListener(listener);
        e.Invoke("y");
        e.RemoveListener(listener);
        e.Invoke("z");

        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData("OnBool", "Flag", "flag True")]
    [InlineData("OnFloat", "Amount", "amount 1.5")]
    [InlineData("OnString", "Text", "text hi")]
    [InlineData("OnVector3", "Place", "place 1,2,3")]
    public void Each_value_type_reaches_its_method(string field, string method, string expected)
    {
        using var h = new Harness();
        Emitter emitter = Build(field, $$"""{"Target":{"$ref":"r"},"Component":"Receiver","Method":"{{method}}"}""");

        switch (field)
        {
            case "OnBool": emitter.OnBool.Invoke(true); break;
            case "OnFloat": emitter.OnFloat.Invoke(1.5f); break;
            case "OnString": emitter.OnString.Invoke("hi"); break;
            default: emitter.OnVector3.Invoke(new Vector3(1, 2, 3)); break;
        }

        Assert.Equal(new[] { expected }, ReceiverOf(emitter).Log);
    }

    [Fact]
    public void A_call_with_a_constant_argument_passes_the_constant_instead_of_the_value()
    {
        using var h = new Harness();
        // Text takes a string, so it could not receive the event's int; the constant is what makes
        // the binding fit, and the 7 is dropped.
        Emitter emitter = Build("OnInt", """{"Target":{"$ref":"r"},"Component":"Receiver","Method":"Text","Argument":"hi"}""");

        emitter.OnInt.Invoke(7);

        Assert.Equal(new[] { "text hi" }, ReceiverOf(emitter).Log);
    }

    /// <summary>
    /// Answer has the right parameter but returns a value. Amount takes a float, and an int is not
    /// widened to fit it.
    /// </summary>
    [Theory]
    [InlineData("""{"Target":{"$ref":"r"},"Method":"Take"}""", "the bound call names no component type (\"Component\")")]
    [InlineData("""{"Target":{"$ref":"r"},"Component":"Receiver"}""", "the bound call names no method (\"Method\")")]
    [InlineData("""{"Target":{"$ref":"r"},"Component":"Nowhere","Method":"Take"}""", "no component type named 'Nowhere'")]
    [InlineData("""{"Target":{"$ref":"r"},"Component":"Receiver","Method":"Missing"}""", "Receiver has no public method Missing(Int32) or Missing() returning nothing")]
    [InlineData("""{"Target":{"$ref":"r"},"Component":"Receiver","Method":"Answer"}""", "Receiver has no public method Answer(Int32)")]
    [InlineData("""{"Target":{"$ref":"r"},"Component":"Receiver","Method":"Amount"}""", "Receiver has no public method Amount(Int32)")]
    [InlineData("""{"Target":{"$ref":"nobody"},"Component":"Receiver","Method":"Take"}""", "no object with id 'nobody'")]
    public void A_call_naming_no_or_an_unknown_component_or_method_is_refused_when_read(string call, string problem)
    {
        using var h = new Harness();

        // Build alone must throw: the event is not invoked, so the fault is found while reading.
        var e = Assert.Throws<AuthoredDataException>(() => Build("OnInt", call));

        Assert.Contains("$.components[0].OnInt", e.Message);
        Assert.Contains(problem, e.Message);
        // The template is refused as a whole, so its child R must not be left behind in the world.
        Assert.Null(h.World.Find("R"));
    }

    [Fact]
    public void A_call_without_a_target_is_reported_once_at_first_use_and_the_others_still_run()
    {
        using var h = new Harness();
        // The first call leaves out just its target, which reading lets pass. Two invocations must
        // then give one error naming call 0, while Take runs both times.
        Emitter emitter = Build("OnInt", """
            {"Component":"Receiver","Method":"Ping"},
            {"Target":{"$ref":"r"},"Component":"Receiver","Method":"Take"}
            """);

        emitter.OnInt.Invoke(1);
        emitter.OnInt.Invoke(2);

        Assert.Equal(new[] { "take 1", "take 2" }, ReceiverOf(emitter).Log);
        Assert.Equal(new[] { "Bound call 0 (Receiver.Ping) has no target object (\"Target\")" }, h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_target_destroyed_after_binding_is_skipped()
    {
        using var h = new Harness();
        Emitter emitter = Build("OnInt", """{"Target":{"$ref":"r"},"Component":"Receiver","Method":"Take"}""");
        Receiver receiver = ReceiverOf(emitter);
        // The first invocation binds the call to the living receiver, so the second meets a target
        // that was once valid.
        emitter.OnInt.Invoke(1);

        // DestroyImmediate removes the target without a frame step. The receiver object is still
        // held here, so its log can be read afterwards.
        EngineObject.DestroyImmediate(receiver.SceneObject);
        emitter.OnInt.Invoke(2);

        Assert.Equal(new[] { "take 1" }, receiver.Log);
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
    }
}
