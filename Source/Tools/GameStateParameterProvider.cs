using Framework.Signals.ParameterProviders;
using Source.State;

namespace Source.Tools;

/// <summary>Lets an int broadcaster send a game state chosen by the scene author, as the state's number.</summary>
public sealed class GameStateParameterProvider : IntParameterProvider
{
    public GameState GameState;

    public override int GetValue() => (int)GameState;
}
