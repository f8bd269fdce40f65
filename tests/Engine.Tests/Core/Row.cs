using System.Text.Json;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A layout of <see cref="Count"/> probes in a row, one unit apart, each with its number as its value.</summary>
public sealed class Row : ISceneLayout
{
    public int Count;

    public IEnumerable<SceneLayoutObject> Expand(string file, string path)
    {
        if (Count < 0)
            throw new AuthoredDataException(file, path + ".Count", "a row is never shorter than empty");
        for (int i = 0; i < Count; i++)
            yield return new SceneLayoutObject(JsonSerializer.SerializeToElement(new Dictionary<string, object>
            {
                ["name"] = $"Probe {i}",
                ["position"] = new[] { i, 0f, 0f },
                ["components"] = new object[] { new Dictionary<string, object> { ["$type"] = "Probe", ["Value"] = i } },
            }), $"{path}[{i}]");
    }
}
