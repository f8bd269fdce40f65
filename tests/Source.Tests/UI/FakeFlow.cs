using Engine.Core;
using Framework.Extensions;
using Source.Level;
using Source.State;
using Source.UI.Pages;

namespace Source.Tests.UI;

/// <summary>Stands in for the game controller while it lives: the test says when the level is loaded and hears what the pages ask for.</summary>
internal sealed class FakeFlow : IPageFlow, IDisposable
{
    private readonly FlowHost _host = new SceneObject("Flow").AddComponent<FlowHost>();
    private readonly IDisposable _use;

    public FakeFlow() => _use = PageFlow.Use(this);

    public bool IsLoaded { get; set; }

    public LevelController? Level { get; set; }

    public int Disposals { get; private set; }

    public List<GameState> States { get; } = new();

    /// <summary>What the game controller would do on a state request: open the state's page.</summary>
    public Action<GameState>? StateChanged { get; set; }

    public void WaitUntilLoaded(Action callback) => _host.WaitUntil(() => IsLoaded, callback);

    public void WaitUntilUnloaded(Action callback) => _host.WaitUntil(() => !IsLoaded, callback);

    public void DisposeLevel() => Disposals++;

    public void SetState(GameState state)
    {
        States.Add(state);
        StateChanged?.Invoke(state);
    }

    public void Dispose() => _use.Dispose();

    private sealed class FlowHost : Behaviour
    {
    }
}
