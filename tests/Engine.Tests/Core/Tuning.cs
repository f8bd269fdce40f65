/*
 * A target for reading authored values, mixing public fields, a list, a ranged field and a private
 * field seen through Hidden; OnAfterRead leaves a flag.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A nested record of authored values.</summary>
public sealed class Tuning : IAfterRead
{
    public float Speed;
    public Vector3 Offset;
    public List<string> Names = new();
    [AuthoredRange(0, 100)] public int Percent;
    [Authored] private int _hidden = -1;
    public bool AfterReadRan;

    public int Hidden => _hidden;

    public void OnAfterRead() => AfterReadRan = true;
}
