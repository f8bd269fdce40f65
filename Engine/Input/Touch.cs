using System.Numerics;

namespace Engine.Input;

/// <summary>One finger (or the left mouse button) this frame, in screen pixels with y up from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
