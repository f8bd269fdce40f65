/*
 * Broadcasts an int signal from an object built from JSON and records what a listener hears. With
 * the provider switched on it hears 3, the number of the Failure state; otherwise it hears the
 * broadcaster's own parameter, 7.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Signals;
using Framework.Signals.Broadcasters;
using Source.State;
using Source.Tools;

namespace Source.Tests.Tools;

public sealed class GameStateParameterProviderTests
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 7)]
    public void An_int_broadcaster_sends_the_chosen_state_only_when_told_to_use_the_provider(bool provided, int expected)
    {
        using var h = new Harness();
        // Three dollar signs make only triple braces an insertion, so the doubled closing braces
        // of the JSON stay plain text.
        SceneObject sender = Templates.FromJson("Sender", $$$"""
            {"name":"Sender","id":"p","components":[
              {"$type":"GameStateParameterProvider","GameState":"Failure"},
              {"$type":"IntSignalBroadcaster","Signal":{"Name":"CameraShake"},"IsParameterProvided":{{{(provided ? "true" : "false")}}},"Parameter":7,"Provider":{"$ref":"p"}}]}
            """).Instantiate();
        var heard = new List<int>();
        Action<int> listener = heard.Add;
        SignalsManager.Register("CameraShake", listener);

        sender.GetComponent<IntSignalBroadcaster>()!.Broadcast();

        // The signal registry is static, so the listener is taken out before the test ends.
        SignalsManager.Unregister("CameraShake", listener);
        Assert.Equal(GameState.Failure, sender.GetComponent<GameStateParameterProvider>()!.GameState);
        Assert.Equal(new[] { expected }, heard);
    }
}
