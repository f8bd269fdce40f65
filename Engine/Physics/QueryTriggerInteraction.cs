namespace Engine.Physics;

/// <summary>Whether a query (ray cast) hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are hit unless <see cref="Physics.QueriesHitTriggers"/> is off.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
