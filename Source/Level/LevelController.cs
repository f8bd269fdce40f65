using _Game.Scripts.Source.Actors;
using Engine.Core;
using Framework.Spawn;
using Source.Tools;

namespace Source.Level;

/// <summary>One per level scene: where the level starts and ends, the parent of its track elements, and the progress of play.</summary>
public sealed class LevelController : ActivatableBehaviour, IDisposable
{
    private PlayerController? _player;
    private LevelConfiguration? _configuration;
    public Transform? Start;
    public Transform? Finish;
    public Transform? Elements;

    /// <summary>The level index this level was initialised with.</summary>
    public int Level { get; private set; }

    public LevelProgress? Progress { get; private set; }

    internal PlayerController? Player => _player;

    internal LevelConfiguration? Configuration => _configuration;

    public void Initialize(int level, PlayerController player, LevelConfiguration configuration)
    {
        _player = player;
        _configuration = configuration;
        Level = level;
        Progress = new LevelProgress(level, this, player);
    }

    protected override void OnTick()
    {
        if (IsActive)
            Progress?.Update();
    }

    public void Dispose()
    {
        Activate(false);
        if (Elements is null)
            return;
        foreach (SpawnableObject element in Elements.SceneObject.GetComponentsInChildren<SpawnableObject>(includeInactive: true))
            element.Deactivate();
    }
}
