using Engine.Core;

namespace Framework.Attributes;

/// <summary>Declares the resource path (below Assets/Resources, without extension) of a configuration asset class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ResourcePathAttribute : Attribute
{
    public ResourcePathAttribute(string path)
    {
        if (string.IsNullOrEmpty(path))
            Log.Error("Invalid path! (its null or empty)");
        Filepath = path;
    }

    public string Filepath { get; private set; }
}
