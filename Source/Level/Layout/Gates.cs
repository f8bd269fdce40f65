/*
 * Expands one authored row of multiplier gates into a parent element with one child gate per
 * factor. Expand checks the factors and spacing, then the row's extent, and only then adds the row
 * to the builder. Each child holds references to its siblings, which the running gates consult
 * before multiplying a character.
 */
namespace Source.Level.Layout;

/// <summary>Multiplier gates side by side, left to right, one group: a character multiplied by one is not multiplied by another.</summary>
public sealed class Gates : TrackPiece
{
    private const float GateWidth = 2.7f;

    /// <summary>The gates' factors from left to right, each 2 to 5.</summary>
    public List<int> Factors = new();

    /// <summary>Distance between the centres of neighbouring gates.</summary>
    public float Spacing = 3f;

    internal override void Expand(TrackBuilder track, string path)
    {
        if (Factors.Count == 0)
            throw track.Fail(path + ".Factors", $"expected at least one factor");
        for (int i = 0; i < Factors.Count; i++)
            if (Factors[i] is < 2 or > 5)
                throw track.Fail($"{path}.Factors[{i}]", $"a gate's factor is 2 to 5, not {Factors[i]}");
        if (Factors.Count > 1 && Spacing < GateWidth)
            throw track.Fail(path + ".Spacing", $"gates {GateWidth} wide overlap when their centres are {Spacing} apart");
        // The row is centred on X: with X = 0, two gates and a spacing of 3, the centres are -1.5
        // and 1.5 and the row reaches from -2.85 to 2.85.
        float first = X - (Factors.Count - 1) * Spacing / 2f;
        track.CheckAcross(path, first - GateWidth / 2f, first + (Factors.Count - 1) * Spacing + GateWidth / 2f);
        track.CheckAlong(path, At, 0.5f);
        string id = track.NewId("gates");
        var gates = new List<object>();
        for (int i = 0; i < Factors.Count; i++)
        {
            // A gate lists its siblings but not itself; the numbered id prefix keeps these
            // references within this row.
            var adjacent = new List<object>();
            for (int j = 0; j < Factors.Count; j++)
                if (j != i)
                    adjacent.Add(TrackBuilder.Ref($"{id}.{j}"));
            // The parent already stands at X, so X is subtracted from each child's position.
            gates.Add(new Dictionary<string, object>
            {
                ["template"] = Factors[i] == 2 ? "Gate" : "Gate" + Factors[i],
                ["id"] = $"{id}.{i}",
                ["name"] = $"Gate x{Factors[i]}",
                ["position"] = TrackBuilder.Vector(first + i * Spacing - X, 0f, 0f),
                ["set"] = new Dictionary<string, object> { ["Gate"] = new Dictionary<string, object> { ["_adjacentGates"] = adjacent } },
            });
        }
        track.AddElement(new Dictionary<string, object>
        {
            ["name"] = "Gates " + string.Join(" ", Factors.Select(f => "x" + f)),
            ["position"] = TrackBuilder.Vector(X, 0f, At),
            ["children"] = gates,
        });
    }
}
