namespace Source.State;

/// <summary>The states of the game loop.</summary>
public enum GameState
{
    Start = 0,
    Play = 1,
    Success = 2,
    Failure = 3,
}
