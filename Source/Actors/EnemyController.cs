using System.Numerics;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Framework.Utils.Math;
using Source.Configuration;
using Source.State;

namespace _Game.Scripts.Source.Actors;

/// <summary>
/// A crowd that waits on the track and, once switched on, runs at the player's crowd whenever it is near enough;
/// defeated, it reports so, lets its leader figure fall with a push and removes itself.
/// </summary>
public sealed class EnemyController : ActorController
{
    [Authored, AuthoredRange(0, 1000)] private int _count;
    [Authored] private bool _activateOnStart = true;

    protected override void OnStart()
    {
        base.OnStart();
        SpawnCharacters(_count, Setup);
        if (_activateOnStart)
            Activate(true);
    }

    protected override void UpdateMovement()
    {
        PlayerController? player = GameController.Instance.Session?.Player;
        Vector3 position = Transform.Position;
        if (!EngineObject.Exists(player) || !player!.IsActive
            || Vector3.Distance(player.Transform.Position, position) > GameConfiguration.EnemySettings.SearchRadius)
        {
            IsMoving = false;
            return;
        }
        IsMoving = true;
        Vector3 target = player.Transform.Position;
        Vector3 direction = new Vector3(target.X, 0f, target.Z) - new Vector3(position.X, 0f, position.Z);
        if (direction.LengthSquared() <= 0f)
            return;
        direction = Vector3.Normalize(direction);
        float dt = Time.DeltaTime;
        Quaternion r = Transform.Rotation;
        Quaternion look = Rotation.LookRotation(direction, Vector3.UnitY);
        float turn = Mathf.Clamp01(GameConfiguration.PlayerSettings.Sensitivity * dt);
        Transform.SetPositionAndRotation(position + direction * ZSpeed * dt, Quaternion.Lerp(r, look, turn));
    }

    protected override void OnDefeated()
    {
        base.OnDefeated();
        Counter?.Activate(false, instant: false);
        if (Queen is { } queen && queen.SceneObject.ActiveInHierarchy)
        {
            // Out of the crowd's hierarchy, so the figure outlives the crowd and lies where it fell.
            queen.Transform.SetParent(Transform.Parent, keepWorld: true);
            queen.Activate(false);
            queen.Fall(true);
        }
        Destroy();
    }

    private void Setup(CharacterController character) =>
        character.Setup(GameConfiguration.GameSettings.Materials.Enemy, Transform, true, false);
}
