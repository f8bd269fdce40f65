using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Layer names and numbers (0 to 31), read from Assets/Resources/Layers.json:
/// <c>{ "layers": { "Default": 0, "Ground": 8 } }</c>. "Default" is always layer 0.
/// </summary>
public static class Layers
{
    // One immutable table swapped whole: scene files are parsed on a worker while the main thread may reload.
    private sealed record Table(Dictionary<string, int> ByName, string?[] ByNumber, string Root);

    private static volatile Table? _table;

    public static int NameToLayer(string name) => Current().ByName.TryGetValue(name, out int layer) ? layer : -1;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Current().ByNumber[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static IReadOnlyDictionary<string, int> All => Current().ByName;

    /// <summary>Reads the layer table again (after the assets root changed).</summary>
    public static void Reload() => _table = null;

    private static Table Current()
    {
        string root = AssetPaths.Root;
        Table? table = _table;
        if (table is not null && table.Root == root)
            return table; // no allocation: ground probes ask for layers every frame
        string file = Path.Combine(AssetPaths.Resources, "Layers.json");
        var byName = new Dictionary<string, int>(StringComparer.Ordinal) { ["Default"] = 0 };
        var byNumber = new string?[32];
        byNumber[0] = "Default";
        if (File.Exists(file))
        {
            try
            {
                JsonElement data = AuthoredReader.ParseFile(file);
                if (data.ValueKind != JsonValueKind.Object)
                    throw new AuthoredDataException(file, "$", "expected an object with \"layers\"");
                if (data.TryGetProperty("layers", out JsonElement layers) && layers.ValueKind == JsonValueKind.Object)
                    foreach (JsonProperty p in layers.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n is < 0 or > 31)
                            throw new AuthoredDataException(file, $"$.layers.{p.Name}", "expected a layer number from 0 to 31");
                        byName[p.Name] = n;
                        byNumber[n] = p.Name;
                    }
            }
            catch (AuthoredDataException e)
            {
                Log.Error(e.Message);
            }
        }
        table = new Table(byName, byNumber, root);
        _table = table;
        return table;
    }
}
