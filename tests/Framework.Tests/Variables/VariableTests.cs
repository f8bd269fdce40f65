/*
 * Checks that typed variables load their starting value from authored JSON and announce
 * assignments through ValueChanged.
 */
using System.Text.Json;
using Engine.Core;
using Framework.Variables;

namespace Framework.Tests.Variables;

public sealed class VariableTests
{
    /// <summary>
    /// Goes through the authored-data reader so that the _value field is filled. Clone detaches the
    /// element from its document.
    /// </summary>
    private static T Read<T>(string json) => (T)AuthoredReader.ReadRecord(JsonDocument.Parse(json).RootElement.Clone(), typeof(T), "(test)");

    [Fact]
    public void Every_assignment_raises_ValueChanged_even_with_the_same_value()
    {
        var variable = Read<IntVariable>("""{"_value":4}""");
        var seen = new List<int>();
        Assert.Equal(4, variable.Value);
        variable.Value = 5; // nobody listens yet
        variable.ValueChanged += seen.Add;

        variable.Value = 5;
        variable.Value = 6;
        // This second method group makes a new delegate, but it equals the first by target and
        // method, so the removal works.
        variable.ValueChanged -= seen.Add;
        variable.Value = 7;

        Assert.Equal(new[] { 5, 6 }, seen);
        Assert.Equal(7, variable.Value);
    }

    [Fact]
    public void Float_and_string_variables_start_from_their_authored_values()
    {
        Assert.Equal(0.5f, Read<FloatVariable>("""{"_value":0.5}""").Value);
        Assert.Equal("hi", Read<StringVariable>("""{"_value":"hi"}""").Value);
        Assert.Null(new StringVariable().Value);
    }
}
