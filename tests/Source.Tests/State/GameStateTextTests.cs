/*
 * Checks GameController.TryParse against a table: exact state names and numbers of defined states
 * are accepted, while wrong case, unknown words, undefined numbers, empty text and null are
 * refused.
 */
using Source.State;

namespace Source.Tests.State;

public sealed class GameStateTextTests
{
    [Theory]
    [InlineData("Play", GameState.Play)]
    [InlineData("Failure", GameState.Failure)]
    [InlineData("1", GameState.Play)]
    [InlineData("3", GameState.Failure)]
    [InlineData("0", GameState.Start)]
    [InlineData("play", null)]
    [InlineData("Go", null)]
    [InlineData("4", null)]
    [InlineData("-1", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_state_is_named_by_its_exact_name_or_its_decimal_number(string? text, GameState? expected)
    {
        bool known = GameController.TryParse(text, out GameState state);
        // A refused text becomes null, so the state left behind is not compared.
        Assert.Equal(expected, known ? state : null);
    }
}
