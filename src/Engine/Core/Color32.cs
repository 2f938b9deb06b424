/*
 * Stores a colour as four bytes compared by value, with conversion to the float Color.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>An RGBA colour with byte components, the pixel format of generated textures.</summary>
public struct Color32(byte r, byte g, byte b, byte a = 255) : IEquatable<Color32>
{
    /// <summary>
    /// These run only through the constructor: default(Color32) has alpha 0, not 255.
    /// </summary>
    public byte r = r, g = g, b = b, a = a;

    /// <summary>
    /// Maps 0–255 onto 0–1, so 51 becomes 0.2.
    /// </summary>
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Hashes the same four bytes Equals compares, so equal colours share a hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
}
