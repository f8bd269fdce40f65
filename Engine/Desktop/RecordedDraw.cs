using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>One instanced mesh draw of a recorded frame: the mesh, its colour and the instances' world placements.</summary>
public sealed record RecordedDraw(Mesh Mesh, Color Color, Matrix4x4[] Transforms);
