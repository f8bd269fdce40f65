using System.Collections;
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Framework.Signals;
using Source.Spawn;

namespace _Game.Scripts.Source.Elements;

/// <summary>
/// A multiplier gate: every player character that passes it gets (multiplier − 1) new companions at the point where
/// it entered, one every 0.1 s. A character multiplied by a gate of a side-by-side group, or made by one, is not
/// multiplied again by another gate of the group.
/// </summary>
public sealed class Gate : Behaviour
{
    private const float CloneInterval = 0.1f;
    private const float CloneSpread = 0.2f;
    private const float GrowDuration = 0.25f;

    private readonly List<CharacterController> _characters = new();
    [Authored] private List<Gate> _adjacentGates = new();
    [Authored, AuthoredRange(1, 100)] private int _multiplier = 2;
    [Authored] private TextLabel? _text;

    /// <summary>Every character this gate has multiplied and every clone it has made.</summary>
    public List<CharacterController> Characters => _characters;

    public int Multiplier => _multiplier;

    protected override void OnInit()
    {
        if (_text is not null)
            _text.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", _multiplier);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        CharacterController? character = other.SceneObject.GetComponent<CharacterController>();
        if (character is null)
            return;
        PlayerController? player = character.GetComponentInParent<PlayerController>();
        if (player is null || _characters.Contains(character))
            return;
        foreach (Gate gate in _adjacentGates)
            if (gate is not null && gate.Characters.Contains(character))
                return;
        if (_characters.Count == 0)
            SignalsManager.Broadcast("Sound", "Gate");
        _characters.Add(character);
        StartRoutine(Clone(player, character.Transform.Position, _multiplier - 1));
    }

    private IEnumerator Clone(PlayerController player, Vector3 position, int count)
    {
        var wait = new WaitForSeconds(CloneInterval);
        for (int i = 0; i < count; i++)
        {
            // A crowd disposed at the end of the level takes no more members: they would be lost outside every pool.
            if (player.IsGone)
                yield break;
            CharacterController? clone = LevelElementsSpawner.Spawn<CharacterController>(LevelElementType.Character);
            if (clone is not null)
            {
                _characters.Add(clone);
                Vector3 offset = Random.InsideUnitSphere * CloneSpread;
                offset.Y = 0f;
                clone.Transform.SetPositionAndRotation(position + offset, Quaternion.Identity);
                Vector3 scale = clone.Transform.LocalScale;
                clone.Transform.LocalScale = Vector3.Zero;
                clone.Transform.ScaleTo(scale, GrowDuration);
                player.Add(clone);
            }
            yield return wait;
        }
    }
}
