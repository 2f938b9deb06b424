using System.Numerics;

namespace Engine.Animation;

/// <summary>A call, at a time of the clip, of a named parameterless method of the behaviours on the animated object.</summary>
public readonly record struct AnimationEvent(float time, string functionName);
