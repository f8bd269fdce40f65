/*
 * Turns a tree of ObjectNode into scene objects while holding back every field value and hook
 * until the whole batch exists. AddRoot is called for each top object and recurses through
 * templates, components and children, queueing field JSON in one shared list. Finish then drains
 * that list and wakes the roots, so it comes last, after all AddRoot calls.
 */
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Builds live scene objects from parsed nodes in three steps: every object and component without hooks,
/// then every field (so references between them resolve), then activation, which runs the hooks.
/// </summary>
internal sealed class ObjectBuilder
{
    private readonly World _world;
    private readonly Scene _scene;
    private readonly List<(Component Component, JsonElement Fields, string File, string Path, IReferenceScope Scope)> _fields = new();
    private readonly List<SceneObject> _roots = new();

    public ObjectBuilder(World world, Scene scene)
    {
        _world = world;
        _scene = scene;
    }

    public SceneObject AddRoot(ObjectNode node, string file, BuildScope scope, Transform? parent)
    {
        SceneObject root = BuildNode(node, file, scope, parent, suspend: true);
        _roots.Add(root);
        return root;
    }

    /// <summary>Sets the fields and activates the roots; on a failure destroys everything built, before any hook ran.</summary>
    public void Finish()
    {
        try
        {
            // Queue order decides who wins: a template's own fields were queued before the
            // overrides of its instance, so the override is written last.
            foreach (var (component, fields, file, path, scope) in _fields)
                AuthoredReader.FillFields(component, fields, file, path, scope, ComponentNode.IsReserved);
        }
        catch
        {
            foreach (SceneObject root in _roots)
                _world.DestroyNow(root);
            throw;
        }
        // Waking starts only after the last field is filled, so a hook in the first root can
        // already read fields in the last.
        foreach (SceneObject root in _roots)
        {
            root.Suspended = false;
            _world.RefreshActivity(root);
        }
    }

    private SceneObject BuildNode(ObjectNode node, string file, BuildScope scope, Transform? parent, bool suspend)
    {
        SceneObject o;
        if (node.Base is { } template)
        {
            // The template's root becomes this very object, and the instance's values are laid
            // over it below. A fresh scope keeps ids inside the template apart from those of the
            // file that uses it, so two instances of one template do not collide.
            o = BuildNode(template.Root, template.File, new BuildScope(), parent, suspend);
        }
        else
        {
            o = new SceneObject(node.EffectiveName, _world, _scene, activateNow: false) { Suspended = suspend };
            if (parent is not null)
                o.Transform.SetParent(parent, keepWorld: false);
        }
        if (node.Id is not null)
            scope.Ids[node.Id] = o;
        if (node.Name is not null) o.Name = node.Name;
        if (node.Layer is { } layer) o.Layer = layer;
        if (node.Tag is not null) o.Tag = node.Tag;
        if (node.Position is { } p) o.Transform.LocalPosition = p;
        if (node.Rotation is { } r) o.Transform.LocalRotation = r;
        if (node.Scale is { } s) o.Transform.LocalScale = s;
        if (node.Active is { } active) o.SetActive(active);

        foreach (ComponentNode c in node.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type, nonPublic: true)!;
            // Set before attaching, so the component already has its authored state when the
            // object receives it.
            if (c.Enabled is { } enabled && component is Behaviour b)
                b.Enabled = enabled;
            o.AttachComponent(component);
            _fields.Add((component, c.Fields, file, c.JsonPath, scope));
        }
        foreach (OverrideNode ov in node.Overrides)
        {
            // Parsing has already checked path and component, hence the null-forgiving lookups.
            // This node's own children are not built yet, so the path can meet only objects from
            // the template.
            SceneObject target = ov.ChildPath == "" ? o : o.Transform.Find(ov.ChildPath)!.SceneObject;
            Component component = target.GetComponent(ov.Type)!;
            if (ov.Enabled is { } enabled && component is Behaviour b)
                b.Enabled = enabled;
            _fields.Add((component, ov.Fields, file, ov.JsonPath, scope));
        }
        // Children are not suspended themselves; Finish clears the flag on roots only.
        foreach (ObjectNode child in node.Children)
            BuildNode(child, file, scope, child.Under is { } under ? o.Transform.Find(under)! : o.Transform, suspend: false);
        return o;
    }
}
