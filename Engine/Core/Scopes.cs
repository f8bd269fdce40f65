/*
 * Looks up references written as an id, or as an id and a child path, in two phases. While a file
 * is read, FileScope checks them against the parsed nodes and returns a problem text, or null if
 * all is well. While objects are built, BuildScope turns the same text into the live object, its
 * Transform or one of its components.
 */
namespace Engine.Core;

/// <summary>Read-time scope: references must name an id of the same file whose object can fill the field.</summary>
internal sealed class FileScope : IReferenceScope
{
    private readonly Dictionary<string, ObjectNode> _ids;

    public FileScope(Dictionary<string, ObjectNode> ids) => _ids = ids;

    public bool Building => false;

    public string? Check(string reference, Type fieldType)
    {
        // Splits at the first slash only: "door/hinge/pin" gives the id "door" and the child path
        // "hinge/pin".
        int slash = reference.IndexOf('/');
        string id = slash < 0 ? reference : reference[..slash];
        if (!_ids.TryGetValue(id, out ObjectNode? node))
            return $"no object with id '{id}' in this file" + (_ids.Count > 0 ? $" (ids: {string.Join(", ", _ids.Keys.Order(StringComparer.Ordinal))})" : "");
        if (slash >= 0)
        {
            node = node.FindPath(reference[(slash + 1)..]);
            if (node is null)
                return $"'{id}' has no child '{reference[(slash + 1)..]}'";
        }
        // Every scene object has a Transform, so finding the node is enough for these two types.
        if (fieldType == typeof(SceneObject) || fieldType == typeof(Transform))
            return null;
        if (typeof(Component).IsAssignableFrom(fieldType) && !node.HasComponent(fieldType))
            return $"'{reference}' has no {fieldType.Name}";
        return null;
    }

    public object? Resolve(string reference, Type fieldType) => throw new InvalidOperationException("read-time scope");
}

/// <summary>Build-time scope: references resolve to the live objects built for the same file.</summary>
internal sealed class BuildScope : IReferenceScope
{
    /// <summary>
    /// Starts empty and must hold an id before a reference to it is resolved; until then Resolve
    /// returns null.
    /// </summary>
    public readonly Dictionary<string, SceneObject> Ids = new(StringComparer.Ordinal);

    public bool Building => true;

    /// <summary>
    /// Reports no problem for any reference; the checking belongs to FileScope at read time.
    /// </summary>
    public string? Check(string reference, Type fieldType) => null;

    public object? Resolve(string reference, Type fieldType)
    {
        int slash = reference.IndexOf('/');
        string id = slash < 0 ? reference : reference[..slash];
        if (!Ids.TryGetValue(id, out SceneObject? o))
            return null;
        if (slash >= 0)
            o = o.Transform.Find(reference[(slash + 1)..])?.SceneObject;
        if (o is null)
            return null;
        if (fieldType == typeof(SceneObject)) return o;
        if (fieldType == typeof(Transform)) return o.Transform;
        // Null if the object lacks such a component.
        return o.GetComponent(fieldType);
    }
}
