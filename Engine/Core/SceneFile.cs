/*
 * Turns a scene's JSON into live objects in two stages. Read parses and checks the whole file
 * without needing a World, which lets SceneOperations run it on a worker thread. Build then
 * creates the objects in a given scene, with one ObjectBuilder and one BuildScope for all roots.
 */
using System.Text.Json;

namespace Engine.Core;

/// <summary>A parsed scene file: <c>{ "objects": [ …scene objects or template instances… ] }</c>.</summary>
internal sealed class SceneFile
{
    private readonly List<ObjectNode> _objects;
    private readonly string _file;

    private SceneFile(string file, List<ObjectNode> objects)
    {
        _file = file;
        _objects = objects;
    }

    public static SceneFile Read(string file)
    {
        if (!File.Exists(file))
            throw new AuthoredDataException(file, "$", "the scene file does not exist");
        JsonElement root = AuthoredReader.ParseFile(file);
        if (root.ValueKind != JsonValueKind.Object)
            throw new AuthoredDataException(file, "$", "expected an object with \"objects\"");
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name is not ("objects" or "name"))
                throw new AuthoredDataException(file, "$." + p.Name, "unknown key (known: name, objects)");
        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw new AuthoredDataException(file, "$.objects", "expected a list of scene objects");
        var ids = new Dictionary<string, ObjectNode>(StringComparer.Ordinal);
        var nodes = new List<ObjectNode>();
        int i = 0;
        foreach (JsonElement o in objects.EnumerateArray())
            nodes.Add(ObjectNode.Parse(o, file, $"$.objects[{i++}]", ids));
        // Checked only once every object is parsed and its id collected, so an object can refer to
        // one further down the file.
        var scope = new FileScope(ids);
        foreach (ObjectNode n in nodes)
            n.ValidateTop(file, scope);
        return new SceneFile(file, nodes);
    }

    public void Build(World world, Scene scene)
    {
        var builder = new ObjectBuilder(world, scene);
        // Shared by all roots, so references can cross from one root to another.
        var scope = new BuildScope();
        foreach (ObjectNode n in _objects)
            builder.AddRoot(n, _file, scope, null);
        builder.Finish();
    }
}
