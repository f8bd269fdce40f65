using System.Numerics;
using System.Reflection;
using System.Text.Json;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Engine.Harness;
using Engine.Physics;
using Framework.Effects;
using Framework.Spawn;
using Framework.Tools.Gameplay;
using Source.Configuration;
using Source.Spawn;
using Source.State;

namespace Source.Tests.Fixtures;

/// <summary>
/// A small level in a headless world: flat ground on "Ground", the character pool, the death effects and a game
/// controller whose session holds the player crowd. Ending the level switches the crowd off and plays its success
/// or failure reaction, as the session does; pages, camera and level loading are left out.
/// </summary>
internal sealed class Stage : IDisposable
{
    private readonly IDisposable _configuration;

    public Stage(Action<GameConfiguration>? tune = null, int pool = 40)
    {
        H = new Harness();
        Configuration = ReadConfiguration();
        tune?.Invoke(Configuration);
        _configuration = GameConfiguration.Use(Configuration);

        Ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        Ground.Transform.Position = new Vector3(0f, -0.5f, 100f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 400f);

        SceneObject spawner = Templates.FromJson("Level Elements", $$"""
            { "template": "LevelElementsSpawner",
              "set": { "Characters:Spawner": { "_settings": { "ObjectTemplate": { "$template": "Character" }, "PoolCapacity": {{pool}} } } } }
            """).Instantiate();
        Characters = spawner.Transform.Find("Characters")!.SceneObject.GetComponent<Spawner>()!;
        Effects = Templates.FromJson("Effects", """
            { "components": [{ "$type": "VisualEffectsManager", "_effectsStorage": { "$asset": "Effects" } }] }
            """).Instantiate().GetComponent<VisualEffectsManager>()!;

        var game = new SceneObject("Game");
        Session = game.AddComponent<GameSession>();
        Game = game.AddComponent<GameController>();
        Game.Enabled = false; // no start: the loop would open pages and load levels
        // What the session does to the crowd when a level ends; the rest of its work needs a camera and a loaded level.
        var machine = new StateMachine<GameState>(GameState.Play);
        machine.AddTransition(GameState.Play, GameState.Success, () => End(success: true));
        machine.AddTransition(GameState.Play, GameState.Failure, () => End(success: false));
        typeof(GameController).GetField("_stateMachine", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Game, machine);
    }

    public Harness H { get; }

    public GameConfiguration Configuration { get; }

    public PlayerSettings Player => Configuration.Player;

    public SceneObject Ground { get; }

    public Spawner Characters { get; }

    public VisualEffectsManager Effects { get; }

    public GameController Game { get; }

    public GameSession Session { get; }

    /// <summary>Characters waiting in the pool.</summary>
    public int Idle => Characters.Transform.Children.Single(c => c.SceneObject.Name.EndsWith("] Pool", StringComparison.Ordinal)).Children.Count;

    /// <summary>Instances of a death effect playing now.</summary>
    public int Playing(string effect) => Effects.Transform.Children
        .Where(c => c.SceneObject.Name == "Spawner [" + effect + "]")
        .Sum(c => c.SceneObject.GetComponent<Spawner>()!.Count);

    /// <summary>A player crowd from the game's template, held by the session as the game's player; started, not yet switched on.</summary>
    public PlayerController SpawnPlayer(Vector3 position, int? count = null)
    {
        if (count is { } n)
            Configuration.Player.StartCount = n;
        PlayerController player = Templates.Load("PlayerCrowd").Instantiate(position, Quaternion.Identity).GetComponent<PlayerController>()!;
        typeof(GameSession).GetProperty(nameof(GameSession.Player))!.SetValue(Session, player);
        H.Step();
        return player;
    }

    public EnemyController SpawnEnemy(Vector3 position, int count, bool queen = false, bool activate = true) =>
        Templates.FromJson("Enemy", $$"""
            { "template": "{{(queen ? "EnemyCrowdWithQueen" : "EnemyCrowd")}}",
              "set": { "EnemyController": { "_count": {{count}}, "_activateOnStart": {{(activate ? "true" : "false")}} } } }
            """).Instantiate(position, Rotation.Euler(0f, 180f, 0f)).GetComponent<EnemyController>()!;

    /// <summary>A character from the pool, placed, bound to <paramref name="anchor"/> and switched on (idle when there is no anchor).</summary>
    public CharacterController Lend(Vector3 at, Transform? anchor, bool pull = true)
    {
        CharacterController c = LevelElementsSpawner.Spawn<CharacterController>(LevelElementType.Character)!;
        c.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        c.Setup(null, anchor, pull, anchor is null);
        c.Activate(true);
        return c;
    }

    /// <summary>Something a character of <paramref name="side"/> follows: a player crowd's root, any other object for an enemy, none for an idle one.</summary>
    public Transform? AnchorOf(Side side, Vector3 at) => side switch
    {
        Side.Player => SpawnPlayer(at, 0).Transform,
        Side.Enemy => new SceneObject("Enemy Anchor") { Transform = { Position = at } }.Transform,
        _ => null,
    };

    /// <summary>Places a template in the world.</summary>
    public SceneObject Place(string template, Vector3 position, string set = "{}") =>
        Templates.FromJson(template, $$"""{ "template": "{{template}}", "set": {{set}} }""").Instantiate(position, Quaternion.Identity);

    /// <summary>A finger down in the middle of the screen.</summary>
    public void Touch() => H.TouchDown(new Vector2(540f, 960f));

    /// <summary>Moves the finger by a fraction of the screen width.</summary>
    public void Drag(float fractionOfWidth) => H.TouchMove(new Vector2(540f + fractionOfWidth * 1080f, 960f));

    public void Release() => H.TouchUp();

    /// <summary>Every character of the pool that is out of it now.</summary>
    public IEnumerable<CharacterController> Out => Characters.ActiveObjects.Cast<CharacterController>();

    private void End(bool success)
    {
        PlayerController player = Session.Player;
        player.Activate(false);
        if (success)
            player.PlaySuccess();
        else
            player.PlayFailure();
    }

    public void Dispose()
    {
        H.Dispose();
        _configuration.Dispose();
    }

    private static GameConfiguration ReadConfiguration()
    {
        string file = Path.Combine(AssetPaths.Resources, GameConfiguration.AssetPath + ".json");
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        return (GameConfiguration)AuthoredReader.ReadRecord(document.RootElement, typeof(GameConfiguration), file);
    }
}
