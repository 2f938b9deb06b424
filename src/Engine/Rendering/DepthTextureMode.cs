/*
 * None is zero, so a Camera starts with no depth texture.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum DepthTextureMode { None, Depth }
