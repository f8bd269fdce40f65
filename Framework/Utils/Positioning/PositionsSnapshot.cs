using System.Numerics;
using Engine.Core;

namespace Framework.Utils.Positioning;

/// <summary>Records the world positions of a root's direct children and puts them back later.</summary>
public sealed class PositionsSnapshot
{
    private readonly Transform _root;
    private readonly List<Vector3> _initialPositions;

    public PositionsSnapshot(Transform root)
    {
        _root = root;
        _initialPositions = new List<Vector3>(root.ChildCount);
    }

    /// <summary>Appends one position per child; earlier saves are kept and win on restore.</summary>
    public void SavePositions()
    {
        for (int i = 0; i < _root.ChildCount; i++)
            _initialPositions.Add(_root.GetChild(i).Position);
    }

    public void RestorePositions()
    {
        int count = System.Math.Min(_root.ChildCount, _initialPositions.Count);
        for (int i = 0; i < count; i++)
            _root.GetChild(i).Position = _initialPositions[i];
    }
}
