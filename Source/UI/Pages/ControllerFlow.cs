/*
 * Passes the pages' requests on to the game controller and its session, looked up afresh on every
 * call so no reference is held; PageFlow.Current returns this instance unless an override is set.
 */
using Source.Level;
using Source.State;

namespace Source.UI.Pages;

/// <summary>The pages' flow in the game: the game controller and its session.</summary>
internal sealed class ControllerFlow : IPageFlow
{
    public static readonly ControllerFlow Instance = new();

    private ControllerFlow() { }

    public LevelController? Level => GameController.Instance.Session.Level;

    public void WaitUntilLoaded(Action callback) => GameController.Instance.Session.WaitUntilLoaded(callback);

    public void WaitUntilUnloaded(Action callback) => GameController.Instance.Session.WaitUntilUnloaded(callback);

    /// <summary>
    /// Disposes of the whole session; LevelEndPage calls this first, then WaitUntilUnloaded to ask
    /// for the start state.
    /// </summary>
    public void DisposeLevel() => GameController.Instance.Session.Dispose();

    public void SetState(GameState state) => GameController.Instance.SetState(state);
}
