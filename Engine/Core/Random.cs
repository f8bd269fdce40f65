using System.Numerics;

namespace Engine.Core;

/// <summary>The game's one shared, seedable source of random numbers (main thread).</summary>
public static class Random
{
    private static System.Random _source = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>, for repeatable runs and tests.</summary>
    public static void InitState(int seed) => _source = new System.Random(seed);

    /// <summary>A value in [0, 1).</summary>
    public static float Value => (float)_source.NextDouble() is var v && v < 1f ? v : 0.99999994f;

    /// <summary>A float in [min, max] (order of the bounds does not matter).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _source.Next(min, max);

    /// <summary>A point inside the sphere of radius 1, uniformly spread.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A point inside the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}
