/*
 * Names the two kinds a light's type field can take.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum LightType { Directional, Point }
