using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Framework.Input;
using Framework.Localization;
using Framework.Signals;
using Framework.Spawn;

namespace Throng.Drills;

/// <summary>
/// What a world holds that a level left behind would make grow: scene roots, deferred routines, tweens, behaviours
/// registered for ticks, objects lent out by spawners, signal callbacks, and listeners of the long-lived event
/// sources (the log, the language, the input controller, the buttons).
/// </summary>
public readonly record struct SoakCounts(
    int Roots, int Routines, int Tweens, int Ticks, int Lent, int Signals, int LogListeners, int LanguageListeners, int InputListeners, int ButtonListeners)
{
    public static SoakCounts Take(World world)
    {
        int lent = 0;
        foreach (Spawner spawner in world.FindAll<Spawner>(includeInactive: true))
            lent += spawner.Count;
        int input = 0, buttons = 0;
        foreach (InputController controller in world.FindAll<InputController>(includeInactive: true))
            input += controller.ListenerCount;
        foreach (Button button in world.FindAll<Button>(includeInactive: true))
            buttons += button.OnClick.ListenerCount;
        return new SoakCounts(
            world.Scenes.Sum(s => s.RootObjects.Count) + world.PersistentScene.RootObjects.Count,
            world.RunningRoutines,
            world.GetSystem<TweenSystem>().ActiveCount,
            world.TickCount,
            lent,
            SignalsManager.ListenerCount,
            Log.ListenerCount,
            LocalizationManager.ListenerCount,
            input,
            buttons);
    }

    /// <summary>What each spawner's pool holds: made up front, made since, the most lent at once.</summary>
    public static IEnumerable<string> Pools(World world)
    {
        foreach (Spawner spawner in world.FindAll<Spawner>(includeInactive: true))
            yield return $"{spawner.SceneObject.Name}: {spawner.Count + spawner.IdleCount} made ({spawner.Settings?.PoolCapacity ?? 0} up front), at most {spawner.MaxCount} lent at once";
    }

    /// <summary>
    /// The spawners whose pools hold more or fewer objects than they were made with or the most ever lent at once,
    /// whichever is more: a pool only grows when more are out than it ever had, and never loses one.
    /// </summary>
    public static IEnumerable<string> UnboundedPools(World world)
    {
        foreach (Spawner spawner in world.FindAll<Spawner>(includeInactive: true))
        {
            int made = Math.Max(spawner.Settings?.PoolCapacity ?? 0, spawner.MaxCount);
            if (spawner.Count + spawner.IdleCount != made)
                yield return $"spawner '{spawner.SceneObject.Name}' holds {spawner.Count} lent and {spawner.IdleCount} idle objects, not the {made} it made";
        }
    }
}
