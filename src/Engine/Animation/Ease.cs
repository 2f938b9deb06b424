using System.Numerics;

namespace Engine.Animation;

/// <summary>How a track moves into a keyframe from the one before it.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the previous key's value until this key's time.</summary>
    Constant,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little and settles, for things that pop in.</summary>
    BackOut,
}
