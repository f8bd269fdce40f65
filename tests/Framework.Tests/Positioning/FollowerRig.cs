/*
 * Builds a two-object scene from JSON for the follower tests: Spawn writes both positions and the
 * caller's raw field text into a template, instantiates it, and finds the target transform and the
 * follower component by child name.
 */
using System.Numerics;
using System.Globalization;
using Engine.Core;

namespace Framework.Tests.Positioning;

/// <summary>A target and a follower object built from authored data, the follower carrying one component.</summary>
internal static class FollowerRig
{
    public static (Transform Target, T Follower) Spawn<T>(string fields, Vector3 follower = default, Vector3 target = default)
        where T : class
    {
        string json = $$"""
            {"name":"Rig","children":[
              {"name":"Target","id":"target","position":{{Array(target)}}},
              {"name":"Follower","position":{{Array(follower)}},
               "components":[{"$type":"{{typeof(T).Name}}","_target":{"$ref":"target"}{{(fields.Length > 0 ? "," : "")}}{{fields}}}]}]}
            """;
        SceneObject rig = Templates.FromJson("Rig", json).Instantiate();
        return (rig.Transform.Find("Target")!, rig.Transform.Find("Follower")!.SceneObject.GetComponent<T>()!);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point in any culture; a decimal comma would turn 2.5
    /// into two array elements.
    /// </summary>
    private static string Array(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X},{v.Y},{v.Z}]");
}
