using System.Reflection;
using Framework.Attributes;

namespace Framework.Tools.Singleton;

/// <summary>
/// A configuration asset of which one instance exists: loaded once from the resource path that
/// <see cref="ResourcePathAttribute"/> declares on T, or created empty in memory when T declares none.
/// </summary>
public abstract class ScriptableSingleton<T> where T : ScriptableSingleton<T>
{
    private static T? _instance;

    protected ScriptableSingleton() { }

    /// <summary>The asset; none only when the declared path names no asset of type T (the next read tries again).</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is not null)
                return _instance;
            string? path = GetFilePath();
            _instance = string.IsNullOrEmpty(path)
                ? (T)Activator.CreateInstance(typeof(T), nonPublic: true)!
                : Engine.Core.Resources.Load<T>(path);
            return _instance;
        }
    }

    private static string? GetFilePath() => typeof(T).GetCustomAttribute<ResourcePathAttribute>(inherit: true)?.Filepath;
}
