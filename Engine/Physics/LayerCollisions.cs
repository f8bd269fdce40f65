using System.Text.Json;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Which layers collide with which. Every pair collides unless Assets/Resources/Layers.json lists it under
/// <c>"ignore": [["Character", "Trigger"], ...]</c> or code calls <see cref="Ignore"/>.
/// </summary>
public static class LayerCollisions
{
    private static readonly uint[] Rows = new uint[32];
    private static string? _loadedFrom;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> can touch.</summary>
    public static bool Collide(int a, int b)
    {
        EnsureLoaded();
        return CollideLoaded(a, b);
    }

    // The physics world loads the table once when it starts, so the step never touches the file system.
    internal static bool CollideLoaded(int a, int b) => (Rows[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public static void Ignore(int a, int b, bool ignore = true)
    {
        EnsureLoaded();
        if (a is < 0 or > 31 || b is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(a), "layers are numbered 0 to 31");
        if (ignore)
        {
            Rows[a] |= 1u << b;
            Rows[b] |= 1u << a;
        }
        else
        {
            Rows[a] &= ~(1u << b);
            Rows[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public static int MaskFor(int layer)
    {
        EnsureLoaded();
        return (int)~Rows[layer & 31];
    }

    /// <summary>Reads the table again on next use (after the assets root changed).</summary>
    public static void Reload() => _loadedFrom = null;

    internal static void EnsureLoaded()
    {
        string file = Path.Combine(AssetPaths.Resources, "Layers.json");
        if (_loadedFrom == file)
            return;
        _loadedFrom = file;
        Array.Clear(Rows);
        if (!File.Exists(file))
            return;
        try
        {
            JsonElement root = AuthoredReader.ParseFile(file);
            if (root.ValueKind != JsonValueKind.Object)
                throw new AuthoredDataException(file, "$", "expected an object");
            if (!root.TryGetProperty("ignore", out JsonElement ignore))
                return;
            if (ignore.ValueKind != JsonValueKind.Array)
                throw new AuthoredDataException(file, "$.ignore", "expected a list of layer name pairs");
            int i = 0;
            foreach (JsonElement pair in ignore.EnumerateArray())
            {
                string path = $"$.ignore[{i++}]";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    throw new AuthoredDataException(file, path, "expected two layer names");
                int a = LayerOf(pair[0], file, path + "[0]");
                int b = LayerOf(pair[1], file, path + "[1]");
                Rows[a] |= 1u << b;
                Rows[b] |= 1u << a;
            }
        }
        catch (AuthoredDataException e)
        {
            Array.Clear(Rows);
            Log.Error(e.Message);
        }
    }

    private static int LayerOf(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw new AuthoredDataException(file, path, "expected a layer name");
        int layer = Layers.NameToLayer(e.GetString()!);
        if (layer < 0)
            throw new AuthoredDataException(file, path, $"unknown layer \"{e.GetString()}\"");
        return layer;
    }
}
