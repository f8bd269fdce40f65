using Framework.Extensions;
using Framework.Tools.Singleton;

namespace Framework.Utils;

/// <summary>The shared host of delayed work that belongs to no particular scene object; created on first use and kept across scenes.</summary>
public sealed class Scheduler : MonoSingleton<Scheduler>
{
    /// <summary>Invokes <paramref name="callback"/> after <paramref name="seconds"/> of scaled game time, always on a later frame.</summary>
    public static void Wait(float seconds, Action? callback) => Instance.WaitForSeconds(seconds, callback);
}
