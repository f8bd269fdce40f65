/*
 * Runs the game loop as a state machine over Start, Play, Success and Failure. Each entry step
 * first calls the GameSession on the same object and then opens the state's page. Play leads to
 * Success or Failure, and both lead back to Start. The machine is created in OnStart, so State and
 * SetState can be used only after that.
 */
using Engine.Core;
using Engine.Storage;
using Framework.Tools.Gameplay;
using Framework.Tools.Singleton;
using Framework.UI;
using Source.Data;
using Source.UI.Pages;

namespace Source.State;

/// <summary>The top of the game loop: owns the state machine and pairs every state with its session step and page.</summary>
[RequiresComponent(typeof(GameSession))]
public sealed class GameController : MonoSingleton<GameController>
{
    private StateMachine<GameState>? _stateMachine;

    public GameSession Session { get; private set; } = null!;

    public GameState State => _stateMachine!.CurrentState;

    protected override void OnInit()
    {
        base.OnInit();
        Session = GetComponent<GameSession>()
            ?? throw new InvalidOperationException($"GameController on '{SceneObject.Name}' needs a GameSession on the same scene object");
    }

    protected override void OnStart()
    {
        CreateStateMachine();
        // The machine begins in Start without a transition into it, so the first entry step has to
        // be run by hand.
        ActivateStartState();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Preferences.Save();
    }

    public void SetState(GameState gameState) => _stateMachine!.SetState(gameState);

    /// <summary>A number that names no state is ignored: it would leave the machine in a state the loop cannot leave.</summary>
    public void SetState(int state)
    {
        if (Enum.IsDefined(typeof(GameState), state))
            SetState((GameState)state);
    }

    /// <summary>A state's exact name or its decimal number; anything else is ignored.</summary>
    public void SetState(string stateString)
    {
        if (TryParse(stateString, out GameState state))
            SetState(state);
    }

    public void ResetData()
    {
        GameData.Reset();
        Preferences.Save();
    }

    internal static bool TryParse(string? text, out GameState state)
    {
        // On failure the caller gets Start, the zero value, so only the returned bool tells a
        // match from a miss.
        state = default;
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (GameState candidate in Enum.GetValues<GameState>())
            if (candidate.ToString() == text)
            {
                state = candidate;
                return true;
            }
        // The digit check turns away signs and spaces that int.TryParse would accept, such as
        // "+1". An overflowing number fails to parse, "02" gives Success, and "7" parses but names
        // no state.
        if (text.All(char.IsAsciiDigit) && int.TryParse(text, out int number) && Enum.IsDefined(typeof(GameState), number))
        {
            state = (GameState)number;
            return true;
        }
        return false;
    }

    private void CreateStateMachine()
    {
        _stateMachine = new StateMachine<GameState>(GameState.Start);
        _stateMachine.AddTransition(GameState.Start, GameState.Play, ActivatePlayState);
        _stateMachine.AddTransition(GameState.Play, GameState.Success, ActivateSuccessState);
        _stateMachine.AddTransition(GameState.Success, GameState.Start, ActivateStartState);
        _stateMachine.AddTransition(GameState.Play, GameState.Failure, ActivateFailureState);
        _stateMachine.AddTransition(GameState.Failure, GameState.Start, ActivateStartState);
    }

    private void ActivateStartState()
    {
        // The index is read again at each entry, so what Stop changed after a win decides the
        // level loaded next.
        Session.Initialize(GameData.LevelIndex);
        NavigationManager.Instance.OpenScreen<StartPage>();
    }

    private void ActivatePlayState()
    {
        Session.Play();
        NavigationManager.Instance.OpenScreen<PlayPage>();
    }

    private void ActivateSuccessState()
    {
        // Stop comes first so that the result is already saved when the page opens.
        Session.Stop(true);
        NavigationManager.Instance.OpenScreen<SuccessPage>();
    }

    private void ActivateFailureState()
    {
        Session.Stop(false);
        NavigationManager.Instance.OpenScreen<FailurePage>();
    }
}
