namespace _Game.Scripts.Source.Actors;

/// <summary>Tuning of the enemy crowds.</summary>
public sealed class EnemySettings
{
    /// <summary>An enemy crowd moves only while the player's crowd is at most this far away.</summary>
    public float SearchRadius;
}
