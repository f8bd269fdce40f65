using _Game.Scripts.Source.Actors;
using Engine.Core;
using Engine.Physics;
using Source.State;

namespace _Game.Scripts.Source.Elements;

/// <summary>
/// The zone at the end of the track: the player's crowd entering it sets the enemy crowd on; the enemy crowd
/// defeated while the player's crowd is in play wins the level, the player's crowd defeated first makes the enemy cheer.
/// </summary>
public sealed class Finish : Behaviour
{
    private bool _isActive = true;
    private PlayerController? _player;
    private readonly Action _onEnemyDefeated;
    private readonly Action _onPlayerDefeated;
    [Authored] private SceneObject? _effect;
    [Authored] private EnemyController? _enemy;

    public Finish()
    {
        _onEnemyDefeated = OnEnemyDefeated;
        _onPlayerDefeated = OnPlayerDefeated;
    }

    public EnemyController? Enemy => _enemy;

    protected override void OnInit()
    {
        _effect?.SetActive(false);
        if (_enemy is not null)
            _enemy.Defeated += _onEnemyDefeated;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive)
            return;
        PlayerController? player = other.SceneObject.GetComponentInParent<PlayerController>();
        if (player is null)
            return;
        _isActive = false;
        _enemy?.Activate(true);
        _player = player;
        player.Defeated += _onPlayerDefeated;
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Exists(_enemy))
            _enemy!.Defeated -= _onEnemyDefeated;
        StopListening();
    }

    // The crowd that entered is the one listened to: at the end of a level the session may already hold the next one.
    private void StopListening()
    {
        if (_player is not null)
            _player.Defeated -= _onPlayerDefeated;
        _player = null;
    }

    private void OnPlayerDefeated()
    {
        StopListening();
        if (!EngineObject.Exists(_enemy))
            return;
        _enemy!.Activate(false);
        _enemy.Cheer();
    }

    private void OnEnemyDefeated()
    {
        _enemy!.Defeated -= _onEnemyDefeated;
        StopListening();
        PlayerController? player = GameController.Instance.Session?.Player;
        if (!EngineObject.Exists(player) || !player!.IsActive)
            return;
        _effect?.SetActive(true);
        GameController.Instance.SetState(GameState.Success);
    }
}
