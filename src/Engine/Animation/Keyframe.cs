using System.Numerics;

namespace Engine.Animation;

/// <summary>A value at a time. Vectors use x, y, z; rotations and colours all four.</summary>
public readonly record struct Keyframe(float time, Vector4 value, Ease ease = Ease.Linear);
