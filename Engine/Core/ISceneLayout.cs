namespace Engine.Core;

/// <summary>
/// A compact authored form of a scene's objects, given under a scene file's <c>"layout"</c> key as a record with
/// <c>"$type"</c>. Reading the file expands it into scene objects in the file's own form, beside its <c>"objects"</c>.
/// </summary>
public interface ISceneLayout
{
    /// <summary>
    /// The scene objects this layout stands for. <paramref name="path"/> is the layout's JSON path in
    /// <paramref name="file"/>; each object names the path of the part it comes from, so that a problem in it is
    /// reported there. Bad values throw an <see cref="AuthoredDataException"/> naming the file and the place.
    /// </summary>
    IEnumerable<SceneLayoutObject> Expand(string file, string path);
}
