using Engine.Core;
using Source.Data;
using Source.State;

namespace Throng.Autoplay;

/// <summary>
/// Watches the game loop and writes one JSON line for every level that ends; a second after <see cref="Limit"/>
/// finished levels (once the end page shows) it asks the program to quit.
/// </summary>
public sealed class LevelRecorder : Behaviour
{
    private readonly List<LevelRecord> _records = new();
    private GameController? _game;
    private GameState _state = GameState.Start;
    private int _level;
    private int _index;
    private float _started;
    private float? _quitAt;

    // Long enough for the end page to show before the program quits, so a last screenshot holds it.
    private const float QuitDelay = 1f;

    /// <summary>Where the lines go; none keeps the records only.</summary>
    public TextWriter? Output { get; set; }

    /// <summary>Finished levels after which to quit; none plays on.</summary>
    public int? Limit { get; set; }

    public IReadOnlyList<LevelRecord> Records => _records;

    protected override void OnTick()
    {
        if (_quitAt is { } at && Time.TimeSinceStart >= at)
            SceneObject.World.QuitRequested = true;
        // Looked up, never asked of the singleton, which would make a game where there is none.
        if ((_game ??= SceneObject.World.FindFirst<GameController>()) is not { } game)
            return;
        GameState state = game.State;
        if (state == _state)
            return;
        if (state == GameState.Play)
        {
            _level = GameData.LevelProgression;
            _index = game.Session.Level.Level;
            _started = Time.TimeSinceStart;
        }
        else if (_state == GameState.Play && state is GameState.Success or GameState.Failure)
            Finish(state, game.Session.Player.Characters.Count);
        _state = state;
    }

    private void Finish(GameState result, int crowd)
    {
        var record = new LevelRecord(_level, _index, result, crowd, Time.TimeSinceStart - _started);
        _records.Add(record);
        Output?.WriteLine(record.ToJson());
        Output?.Flush();
        if (_records.Count >= Limit)
            _quitAt ??= Time.TimeSinceStart + QuitDelay;
    }
}
