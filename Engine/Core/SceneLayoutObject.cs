using System.Text.Json;

namespace Engine.Core;

/// <summary>One scene object expanded from a <see cref="ISceneLayout"/>: its JSON in the scene file's form and the JSON path of the authored part it comes from.</summary>
public readonly record struct SceneLayoutObject(JsonElement Json, string Path);
