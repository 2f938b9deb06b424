using System.Numerics;

namespace Engine.Animation;

/// <summary>What a track animates on its target object.</summary>
public enum TrackProperty
{
    LocalPosition,
    /// <summary>A quaternion in x, y, z, w, turned along the shortest arc.</summary>
    LocalRotation,
    /// <summary>Euler angles in degrees, blended per axis, so a key of 720 spins twice.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The object's active flag: on when x is 0.5 or more; always held, never blended.</summary>
    Active,
    /// <summary>A widget's colour, else the renderer's own material colour, else a world text's colour.</summary>
    Color,
    AnchoredPosition,
    SizeDelta,
}
