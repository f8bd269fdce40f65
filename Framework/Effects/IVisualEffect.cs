using Engine.Core;

namespace Framework.Effects;

/// <summary>A played effect instance.</summary>
public interface IVisualEffect
{
    Transform Transform { get; }

    void Play();

    /// <summary>Ends the instance and gives it back to its pool.</summary>
    void Deactivate();
}
