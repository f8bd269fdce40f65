using System.Numerics;
using _Game.Scripts.Source.Actors;

namespace Source.Level;

/// <summary>How far the player crowd has come, as its straight-line distance from the start over the start-to-finish distance.</summary>
public sealed class LevelProgress
{
    private const float ReportStep = 0.01f;

    private readonly LevelController _level;
    private readonly PlayerController _player;

    public LevelProgress(int currentLevel, LevelController level, PlayerController player)
    {
        _level = level;
        _player = player;
        CurrentLevel = currentLevel;
        NextLevel = currentLevel + 1;
    }

    public int CurrentLevel { get; private set; }

    public int NextLevel { get; private set; }

    /// <summary>The last reported value: 0 at the start, 1 at the finish's distance, above 1 beyond it.</summary>
    public float Value { get; private set; }

    /// <summary>Raised with the new value whenever it has moved by more than 0.01 since the last report.</summary>
    public event Action<float>? Changed;

    public void Update()
    {
        Vector3 start = _level.Start!.Position;
        float total = Vector3.Distance(start, _level.Finish!.Position);
        // A level whose start and finish coincide has no length to measure progress against.
        float value = total > 0f ? Vector3.Distance(start, _player.Transform.Position) / total : 0f;
        if (MathF.Abs(value - Value) > ReportStep)
        {
            Value = value;
            Changed?.Invoke(value);
        }
    }
}
