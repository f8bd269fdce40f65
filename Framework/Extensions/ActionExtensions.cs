namespace Framework.Extensions;

/// <summary>Invokes callbacks only when they are set.</summary>
public static class ActionExtensions
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();

    public static void SafeInvoke<T>(this Action<T>? action, T args) => action?.Invoke(args);
}
