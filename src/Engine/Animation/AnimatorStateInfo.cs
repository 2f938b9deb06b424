using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Animation;

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string name, float time, float length, bool loop)
{
    /// <summary>Lengths of the clip played so far; past 1 when a clip that does not loop has ended.</summary>
    public float normalizedTime => length > 0f ? time / length : 1f;
    public bool IsName(string stateName) => name == stateName;
}
