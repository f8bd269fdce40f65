using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Framework.Tools.Singleton;
using Framework.UI;
using Framework.Utils.Debug;
using Source.State;
using Source.UI.Pages;
using EngineInput = Engine.Input.Input;

namespace Source.UI.Pause;

/// <summary>
/// Pauses the level being played: Escape (or the window going away) stops the game's time and shows the pause popup;
/// Escape again or resume lets time run on. From the popup the level can be restarted, which counts as lost and
/// plays it again through the game's own flow with the progress kept, or the program closed, saving first.
/// </summary>
public sealed class PauseMenu : MonoSingleton<PauseMenu>
{
    [Authored] private GameController? _game;
    [Authored] private KeyCode _pauseKey = KeyCode.Escape;
    private float _timeScale = 1f;
    private Routine? _restartRoutine;

    public bool IsPaused { get; private set; }

    /// <summary>Whether a level is being played now, so there is something to pause.</summary>
    // The play page is shown only once the game's state machine runs, so the state can be read then.
    public bool CanPause => EngineObject.Exists(_game) && NavigationManager.Instance.CurrentScreen is PlayPage && _game!.State == GameState.Play;

    protected override void OnTick()
    {
        // The level has ended some other way: nothing is left to hold still.
        if (IsPaused && !CanPause)
            Resume();
        if (!EngineInput.GetKeyDown(_pauseKey) || IsConsoleOpen())
            return;
        if (IsPaused)
            Resume();
        else
            Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Pause();
    }

    protected override void OnDisable() => Resume();

    /// <summary>Stops the game's time and shows the pause popup; only while a level is played.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause)
            return;
        IsPaused = true;
        _timeScale = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        NavigationManager.Instance.ShowPopup<PausePopup>();
    }

    /// <summary>Closes the popup and lets the game's time run on as before.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        Time.TimeScale = _timeScale;
        foreach (PausePopup popup in SceneObject.World.FindAll<PausePopup>())
            popup.Close();
    }

    /// <summary>Gives up the level and plays it again: it ends as lost, and its failure page leaves at once.</summary>
    public void RestartLevel()
    {
        if (!IsPaused)
            return;
        Resume();
        _game!.SetState(GameState.Failure);
        if (_restartRoutine is { IsDone: false })
            StopRoutine(_restartRoutine);
        _restartRoutine = StartRoutine(LeaveFailurePage());
    }

    /// <summary>Saves and closes the program.</summary>
    public void Quit()
    {
        Preferences.Save();
        Application.Quit();
    }

    private IEnumerator LeaveFailurePage()
    {
        while (EngineObject.Exists(_game) && _game!.State == GameState.Failure)
        {
            if (NavigationManager.Instance.CurrentScreen is FailurePage page)
            {
                page.Retry();
                yield break;
            }
            yield return null;
        }
    }

    private bool IsConsoleOpen()
    {
        foreach (DebugConsole console in SceneObject.World.FindAll<DebugConsole>())
            if (console.IsOpen)
                return true;
        return false;
    }
}
