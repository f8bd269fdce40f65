/*
 * Parses the JSON of a scene object into a tree of nodes and checks it, so that faults surface
 * with file and JSON path before any live object exists. ObjectNode.Parse recurses through
 * children and hands components to ComponentNode and template overrides to OverrideNode.
 * Validation is a second pass, because field values may refer to ids that are known only once the
 * whole file is parsed. ObjectBuilder later reads the finished tree. Lookups by name, path or
 * component type look through the base template as well, so an instance answers for what it
 * inherits.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Core;

/// <summary>One parsed scene object of a template or scene file: placement, components, children, or a template instance with overrides.</summary>
internal sealed class ObjectNode
{
    private static readonly string[] Keys =
        { "name", "id", "active", "layer", "tag", "position", "rotation", "scale", "template", "set", "under", "components", "children" };

    /// <summary>
    /// Null in these optional values means the key was absent, and ObjectBuilder then leaves the
    /// template's value, or the new object's default, untouched.
    /// </summary>
    public string? Name;
    public string? Id;
    public bool? Active;
    public int? Layer;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public Template? Base;
    /// <summary>For a child of a template instance: the path below the instance it is built under, instead of the instance itself.</summary>
    public string? Under;
    public readonly List<ComponentNode> Components = new();
    public readonly List<OverrideNode> Overrides = new();
    public readonly List<ObjectNode> Children = new();
    /// <summary>
    /// Place in the JSON for error messages, such as "$.children[2]" for the third child of the top
    /// object.
    /// </summary>
    public string JsonPath = "$";

    /// <summary>
    /// An unnamed instance answers to its template root's name, through as many nested templates as
    /// it takes, so paths can find it by that name.
    /// </summary>
    public string EffectiveName => Name ?? Base?.Root.EffectiveName ?? "Scene Object";

    /// <summary>
    /// The same ids dictionary goes down to every child, which makes an id unique across the whole
    /// tree and not just among siblings. Parsing stops at the first fault by throwing.
    /// </summary>
    public static ObjectNode Parse(JsonElement e, string file, string path, Dictionary<string, ObjectNode> ids)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw AuthoredReader.Fail(file, path, $"expected a scene object, got {AuthoredReader.Kind(e)}");
        var node = new ObjectNode { JsonPath = path };
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = path + "." + p.Name;
            switch (p.Name)
            {
                case "name": node.Name = Text(p.Value, file, at); break;
                case "id":
                    node.Id = Text(p.Value, file, at);
                    if (node.Id.Contains('/'))
                        throw AuthoredReader.Fail(file, at, "an id cannot contain '/'");
                    // TryAdd leaves the first owner of the id in place and reports the second.
                    if (!ids.TryAdd(node.Id, node))
                        throw AuthoredReader.Fail(file, at, $"the id '{node.Id}' is used twice");
                    break;
                case "active": node.Active = (bool)AuthoredReader.Convert(p.Value, typeof(bool), file, at, null)!; break;
                case "tag": node.Tag = Text(p.Value, file, at); break;
                case "layer": node.Layer = ReadLayer(p.Value, file, at); break;
                case "position": node.Position = (Vector3)AuthoredReader.Convert(p.Value, typeof(Vector3), file, at, null)!; break;
                case "rotation": node.Rotation = (Quaternion)AuthoredReader.Convert(p.Value, typeof(Quaternion), file, at, null)!; break;
                // A single number scales all axes alike: 2 gives (2, 2, 2). Other values are read
                // as a vector.
                case "scale":
                    node.Scale = p.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)AuthoredReader.Convert(p.Value, typeof(float), file, at, null)!)
                        : (Vector3)AuthoredReader.Convert(p.Value, typeof(Vector3), file, at, null)!;
                    break;
                case "template": node.Base = Templates.LoadForReader(Text(p.Value, file, at), file, at); break;
                case "under": node.Under = Text(p.Value, file, at); break;
                case "components":
                    int i = 0;
                    foreach (JsonElement c in Array(p.Value, file, at))
                        node.Components.Add(ComponentNode.Parse(c, file, $"{at}[{i++}]"));
                    break;
                case "children":
                    int j = 0;
                    foreach (JsonElement c in Array(p.Value, file, at))
                        node.Children.Add(Parse(c, file, $"{at}[{j++}]", ids));
                    break;
                case "set": break; // needs the base template, read below
                default:
                    throw AuthoredReader.Fail(file, at, $"unknown key '{p.Name}' (known: {string.Join(", ", Keys)})");
            }
        }
        // Waits until all keys are read, because "template" may follow "children" in the JSON and
        // the base would still be null inside the loop.
        for (int k = 0; k < node.Children.Count; k++)
        {
            ObjectNode child = node.Children[k];
            if (child.Under is not { } under)
                continue;
            if (node.Base is null)
                throw AuthoredReader.Fail(file, child.JsonPath + ".under", "\"under\" places a child inside a template instance; its parent names no \"template\"");
            // Searches the template only, so a sibling added by this same instance does not count
            // as a place to go under. ObjectBuilder relies on this check when it looks the path up
            // without testing for null.
            if (node.Base.Root.FindPath(under) is null)
                throw AuthoredReader.Fail(file, child.JsonPath + ".under", $"template '{node.Base.Name}' has no child '{under}'");
        }
        // Read after the loop for the same reason: each override is resolved against the base
        // template, wherever its key stands.
        if (e.TryGetProperty("set", out JsonElement set))
        {
            if (node.Base is null)
                throw AuthoredReader.Fail(file, path + ".set", "\"set\" overrides fields of a template instance; this object names no \"template\"");
            if (set.ValueKind != JsonValueKind.Object)
                throw AuthoredReader.Fail(file, path + ".set", "expected an object of \"Component\" or \"Child/Path:Component\" keys");
            foreach (JsonProperty p in set.EnumerateObject())
                node.Overrides.Add(OverrideNode.Parse(node.Base, p, file, path + ".set." + p.Name));
        }
        return node;
    }

    /// <summary>The child (own or from the base template) with this name.</summary>
    public ObjectNode? FindChild(string name)
    {
        foreach (ObjectNode c in Children)
            if (c.EffectiveName == name)
                return c;
        // Own children win over inherited ones of the same name; the call repeats down the chain
        // of templates until one has no base.
        return Base?.Root.FindChild(name);
    }

    /// <summary>
    /// Walks one name at a time, so "Body/Arm" finds Body here and then Arm below it. Empty parts
    /// are dropped, so an empty path returns this node itself; overrides without a child path
    /// depend on that.
    /// </summary>
    public ObjectNode? FindPath(string path)
    {
        ObjectNode? node = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node is null)
                return null;
        }
        return node;
    }

    // Template components are built before the instance's own, so they come first, as GetComponent sees them.
    public Type? FirstComponentType(Type type)
    {
        // Descends to the innermost template first. The result is the authored type, which may be
        // a subtype of the one asked for.
        if (Base?.Root.FirstComponentType(type) is { } inherited)
            return inherited;
        foreach (ComponentNode c in Components)
            if (type.IsAssignableFrom(c.Type))
                return c.Type;
        return null;
    }

    /// <summary>
    /// A subtype counts as a match, and so does a component that comes only from the template.
    /// </summary>
    public bool HasComponent(Type type)
    {
        foreach (ComponentNode c in Components)
            if (type.IsAssignableFrom(c.Type))
                return true;
        return Base is not null && Base.Root.HasComponent(type);
    }

    /// <summary>As <see cref="Validate"/>, for an object at the top of its file, which has no template instance above it to go under.</summary>
    public void ValidateTop(string file, IReferenceScope scope)
    {
        if (Under is not null)
            throw AuthoredReader.Fail(file, JsonPath + ".under", "\"under\" places a child inside a template instance; this object is not a child");
        Validate(file, scope);
    }

    /// <summary>Checks every field value once the file's ids are known, so a bad value is reported before anything is built.</summary>
    public void Validate(string file, IReferenceScope scope)
    {
        // Covers what this file adds: its components, overrides and children. The base template's
        // nodes are not visited.
        foreach (ComponentNode c in Components)
        {
            c.Validate(file, scope);
            // HasComponent includes inherited components, so the template may supply what a
            // component added by the instance needs.
            foreach (RequiresComponentAttribute r in CachedAttributes.RequiredBy(c.Type))
                if (!HasComponent(r.Component))
                    throw AuthoredReader.Fail(file, c.JsonPath + ".$type", $"{c.Type.Name} needs a {r.Component.Name} on the same object");
        }
        // Overrides add no components, so only their field values need checking.
        foreach (OverrideNode o in Overrides)
            o.Validate(file, scope);
        foreach (ObjectNode child in Children)
            child.Validate(file, scope);
    }

    private static string Text(JsonElement e, string file, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw AuthoredReader.Fail(file, path, $"expected text, got {AuthoredReader.Kind(e)}");

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw AuthoredReader.Fail(file, path, $"expected a list, got {AuthoredReader.Kind(e)}");

    private static int ReadLayer(JsonElement e, string file, string path)
    {
        // Numbers that are fractional or out of range, such as 2.5 or 32, fall through to the last
        // error.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n is >= 0 and < 32)
            return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            // A negative result means that no layer has this name.
            int layer = Layers.NameToLayer(e.GetString()!);
            if (layer >= 0)
                return layer;
            throw AuthoredReader.Fail(file, path, $"no layer named '{e.GetString()}' (known: {string.Join(", ", Layers.All.Keys)})");
        }
        throw AuthoredReader.Fail(file, path, "expected a layer name or a number from 0 to 31");
    }
}

/// <summary>A component of an object node: its type and the JSON of its fields.</summary>
internal sealed class ComponentNode
{
    public required Type Type;
    /// <summary>
    /// A JsonElement stays tied to its JsonDocument, so that document must not be disposed before
    /// ObjectBuilder has filled the fields.
    /// </summary>
    public required JsonElement Fields;
    public required string JsonPath;
    public bool? Enabled;

    public static ComponentNode Parse(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw AuthoredReader.Fail(file, path, $"expected a component, got {AuthoredReader.Kind(e)}");
        // A missing type name and one that is not text get the same error.
        if (!e.TryGetProperty("$type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            throw AuthoredReader.Fail(file, path + ".$type", "expected the component's type name");
        Type type = TypeRegistry.Find(typeName.GetString()!, typeof(Component), out string? problem)
            ?? throw AuthoredReader.Fail(file, path + ".$type", problem!);
        // ObjectBuilder creates an instance of this type, which an abstract class does not allow,
        // and a scene object already has its Transform when components are attached.
        if (type.IsAbstract || type == typeof(Transform))
            throw AuthoredReader.Fail(file, path + ".$type", $"{type.Name} cannot be added as a component");
        return new ComponentNode { Type = type, Fields = e, JsonPath = path, Enabled = ReadEnabled(e, type, file, path) };
    }

    /// <summary>
    /// Null means the key is absent and the component's own state stands, which differs from an
    /// explicit false. Components and overrides share this, and only a Behaviour accepts the key.
    /// </summary>
    internal static bool? ReadEnabled(JsonElement e, Type type, string file, string path)
    {
        if (!e.TryGetProperty("$enabled", out JsonElement enabled))
            return null;
        if (!typeof(Behaviour).IsAssignableFrom(type))
            throw AuthoredReader.Fail(file, path + ".$enabled", $"{type.Name} cannot be switched off");
        return (bool)AuthoredReader.Convert(enabled, typeof(bool), file, path + ".$enabled", null)!;
    }

    /// <summary>
    /// Validation and ObjectBuilder's field filling both use this test, so a key added here is
    /// skipped as a field in both.
    /// </summary>
    public static bool IsReserved(string key) => key is "$type" or "$enabled";

    public void Validate(string file, IReferenceScope scope) => ValidateFields(Type, Fields, file, JsonPath, scope);

    /// <summary>
    /// Reads each value just to provoke its errors and drops the result; ObjectBuilder reads the
    /// same JSON again into the real component.
    /// </summary>
    internal static void ValidateFields(Type type, JsonElement fields, string file, string path, IReferenceScope scope)
    {
        var known = AuthoredFields.For(type);
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            if (IsReserved(p.Name))
                continue;
            var field = AuthoredReader.FindField(known, type, p.Name, file, path);
            AuthoredReader.ReadField(field, p.Value, file, path + "." + p.Name, scope);
        }
    }
}

/// <summary>Field values a template instance sets on a component of its template ("Child/Path:Component" or "Component").</summary>
internal sealed class OverrideNode
{
    /// <summary>
    /// Empty for the root of the template.
    /// </summary>
    public required string ChildPath;
    public required Type Type;
    public required JsonElement Fields;
    public required string JsonPath;
    public bool? Enabled;

    public static OverrideNode Parse(Template template, JsonProperty p, string file, string path)
    {
        // Splits at the last colon: "Body/Arm:Health" gives the path "Body/Arm" and the type
        // "Health", while plain "Health" gives an empty path. A child name may therefore contain a
        // colon, but the type name may not.
        int colon = p.Name.LastIndexOf(':');
        string childPath = colon < 0 ? "" : p.Name[..colon];
        string typeName = colon < 0 ? p.Name : p.Name[(colon + 1)..];
        ObjectNode? target = template.Root.FindPath(childPath);
        if (target is null)
            throw AuthoredReader.Fail(file, path, $"template '{template.Name}' has no child '{childPath}'");
        Type type = TypeRegistry.Find(typeName, typeof(Component), out string? problem) ?? throw AuthoredReader.Fail(file, path, problem!);
        // An override changes an existing component and never adds one. The key may name a base
        // class, since HasComponent accepts subtypes; ObjectBuilder counts on a match being there.
        if (!target.HasComponent(type))
            throw AuthoredReader.Fail(file, path, $"'{(childPath == "" ? template.Name : childPath)}' of template '{template.Name}' has no {type.Name}");
        if (p.Value.ValueKind != JsonValueKind.Object)
            throw AuthoredReader.Fail(file, path, "expected an object of field values");
        return new OverrideNode
        {
            ChildPath = childPath,
            Type = type,
            Fields = p.Value,
            JsonPath = path,
            Enabled = ComponentNode.ReadEnabled(p.Value, type, file, path),
        };
    }

    /// <summary>
    /// Fields are looked up on the type named in the key, even where the component found is a
    /// subtype.
    /// </summary>
    public void Validate(string file, IReferenceScope scope) => ComponentNode.ValidateFields(Type, Fields, file, JsonPath, scope);
}
