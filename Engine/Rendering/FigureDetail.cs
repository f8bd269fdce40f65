namespace Engine.Rendering;

/// <summary>How much of a figure is drawn, chosen each frame from its size on the screen.</summary>
public enum FigureDetail
{
    /// <summary>Every part, each rounded for the size it is seen at.</summary>
    Full = 0,

    /// <summary>Every part, still animated, with coarser rounding.</summary>
    Simple = 1,

    /// <summary>One camera-facing picture of the figure, tinted by its material.</summary>
    Impostor = 2,
}
