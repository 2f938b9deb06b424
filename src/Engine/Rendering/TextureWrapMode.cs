/*
 * Lists a texture's two wrap modes; Clamp, being zero, is the default.
 */
namespace Engine.Rendering;

public enum TextureWrapMode { Clamp, Repeat }
