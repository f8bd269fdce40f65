using Engine.Core;
using Engine.UI;

namespace Framework.Utils.UI;

/// <summary>Sets the UI event system's drag threshold from a physical distance, so a drag starts after the same finger travel on any screen.</summary>
public sealed class DragThresholdScaler : Behaviour
{
    /// <summary>Inches per millimetre.</summary>
    public const float InchToMillimeterRatio = 0.03937007859349251f;

    [Authored] private float _dragThresholdInMillimeters = 0.3f;

    protected override void OnStart() =>
        UIEventSystem.Of(SceneObject.World).DragThreshold = MathF.Round(_dragThresholdInMillimeters * InchToMillimeterRatio * Display.Dpi, MidpointRounding.ToEven);
}
