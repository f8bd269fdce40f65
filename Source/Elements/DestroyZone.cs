using _Game.Scripts.Source.Character;
using Engine.Core;
using Engine.Physics;

namespace _Game.Scripts.Source.Elements;

/// <summary>A kill zone: a character that enters it drops out of play; a leader figure that enters it fails.</summary>
public sealed class DestroyZone : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.SceneObject.GetComponent<CharacterController>()?.Kill(false);
}
