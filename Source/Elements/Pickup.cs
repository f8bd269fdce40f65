using System.Collections;
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Engine.Physics;
using Framework.Signals;
using Source.Configuration;
using Source.Spawn;
using Source.Tools;

namespace _Game.Scripts.Source.Elements;

/// <summary>
/// A group of idle, neutral characters standing in a circle on the track; when the player's crowd reaches it the
/// whole group joins the crowd, nearest first, one every 0.05 s.
/// </summary>
public class Pickup : ActivatableBehaviour
{
    private const float JoinInterval = 0.05f;

    private List<CharacterController> _characters = new();
    private SphereCollider? _collider;
    private readonly Action<CharacterController> _remove;
    [Authored, AuthoredRange(0, 1000)] private int _count;

    public Pickup() => _remove = Remove;

    /// <summary>The idle characters still waiting, nearest to the start of the track first.</summary>
    public IReadOnlyList<CharacterController> Characters => _characters;

    protected override void OnInit()
    {
        Activate(true);
        _characters = new List<CharacterController>(Math.Max(_count, 0));
        _collider = GetComponent<SphereCollider>();
        if (_collider is not null)
            _collider.IsTrigger = true;
        float radius = _collider?.Radius ?? 0f;
        for (int i = 0; i < _count; i++)
        {
            Vector3 offset = Random.InsideUnitSphere * radius;
            offset.Y = 0f;
            CharacterController? character = LevelElementsSpawner.Spawn<CharacterController>(LevelElementType.Character);
            if (character is null)
                continue;
            character.Transform.SetPositionAndRotation(Transform.Position + offset, Transform.Rotation);
            character.Killed += _remove;
            character.Setup(GameConfiguration.GameSettings.Materials.Neutral, null, false, true);
            character.Activate(true);
            _characters.Add(character);
        }
        _characters.Sort(static (a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
    }

    public virtual void Remove(CharacterController character)
    {
        character.Killed -= _remove;
        _characters.Remove(character);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive)
            return;
        PlayerController? player = other.SceneObject.GetComponentInParent<PlayerController>();
        if (player is null)
            return;
        Activate(false);
        SignalsManager.Broadcast("Sound", "Pickup");
        StartRoutine(Hand(player));
    }

    private IEnumerator Hand(PlayerController player)
    {
        var wait = new WaitForSeconds(JoinInterval);
        for (int i = 0; i < _characters.Count; i++)
        {
            CharacterController character = _characters[i];
            if (!character.IsActive)
                continue;
            // A crowd disposed at the end of the level takes no more members; the rest stay here for the destroy hook.
            if (player.IsGone)
            {
                _characters.RemoveRange(0, i);
                yield break;
            }
            character.Killed -= _remove;
            player.Add(character);
            yield return wait;
        }
        _characters.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (CharacterController character in _characters)
        {
            character.Killed -= _remove;
            character.Deactivate();
        }
        _characters.Clear();
    }
}
