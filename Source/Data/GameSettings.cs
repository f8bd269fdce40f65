using System.Numerics;
using Framework.Utils.Math;
using Source.Configuration;

namespace Source.Data;

/// <summary>General settings of the game configuration.</summary>
public sealed class GameSettings
{
    /// <summary>x widens the camera's horizontal limits, y its vertical ones.</summary>
    public Vector2 CameraLimiterOffset;
    public MaterialsSettings Materials = new();
    /// <summary>The counter is opaque up to Min and transparent from Min + Max on.</summary>
    public MinMaxFloatValue CounterFadeDistance = new();
}
