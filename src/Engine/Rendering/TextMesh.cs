using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Text drawn in the 3D world, facing the camera, e.g. a gate's counter.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public Color color = Color.white;
    public Color outlineColor = new(0, 0, 0, 0.6f);
    public bool bold = true;
    /// <summary>Turns to face the camera; otherwise the text lies in its object's x-y plane, read looking along +z.</summary>
    public bool faceCamera = true;

    protected override void OnEnable() => World.Current?.Registry<TextMesh>().Add(this);
    protected override void OnDisable() => World.Current?.Registry<TextMesh>().Remove(this);
}
