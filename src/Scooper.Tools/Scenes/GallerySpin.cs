using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Tools.Scenes;

/// <summary>Turns its object about its own up axis, for the gallery's turntables and propellers.</summary>
public sealed class GallerySpin : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.Rotate(0, degreesPerSecond * Time.deltaTime, 0);
}
