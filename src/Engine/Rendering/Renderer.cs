using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws something at its object's transform. <see cref="sharedMaterial"/> may be shared by many renderers;
/// reading <see cref="material"/> gives this renderer its own copy first, as a level's colouring needs.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material? _material;
    [SerializeField] private bool _ownsMaterial;

    public Material? sharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial || _material == null)
            {
                _material = _material == null ? new Material() : new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    public bool castShadows = true;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    protected override void OnEnable() => World.Current?.Registry<Renderer>().Add(this);
    protected override void OnDisable() => World.Current?.Registry<Renderer>().Remove(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        // A copied renderer with its own material gets its own copy, so colouring one level leaves the next alone.
        var src = (Renderer)source;
        if (src._ownsMaterial && src._material != null) _material = new Material(src._material);
    }
}
