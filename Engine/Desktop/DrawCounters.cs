namespace Engine.Desktop;

/// <summary>What one frame asked of the graphics device: draw calls and what they carried.</summary>
public sealed class DrawCounters
{
    /// <summary>Every call that would reach the GPU: instanced batches, impostor batches, texts, sprites, particle systems, UI shapes and lines.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Instanced mesh draws (one per mesh and material in view).</summary>
    public int Batches { get; internal set; }

    /// <summary>Mesh instances in those batches.</summary>
    public int Instances { get; internal set; }

    /// <summary>Triangles of the instanced meshes and impostors.</summary>
    public int Triangles { get; internal set; }

    /// <summary>Figures drawn as camera-facing pictures.</summary>
    public int Impostors { get; internal set; }

    public int Texts3D { get; internal set; }

    public int Sprites3D { get; internal set; }

    public int Particles { get; internal set; }

    public int UIShapes { get; internal set; }

    public int UITextLines { get; internal set; }

    /// <summary>Debug lines, counted once per camera that draws them.</summary>
    public int Lines { get; internal set; }

    public int Cameras { get; internal set; }

    internal void Reset()
    {
        DrawCalls = Batches = Instances = Triangles = Impostors = Texts3D = Sprites3D = Particles = UIShapes = UITextLines = Lines = Cameras = 0;
    }
}
