/*
 * Holds a light's settings and lists the light in the current world's registry while it is
 * enabled, so that code can find lights without searching objects.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A light. Directional lights shine along their forward axis.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    protected override void OnEnable() => World.Current?.Registry<Light>().Add(this);
    protected override void OnDisable() => World.Current?.Registry<Light>().Remove(this);
}
