using Engine.Core;
using Engine.Rendering;

namespace Scooper.Levels;

/// <summary>Makes the camera on its object render a depth texture (the water's edges read it).</summary>
public class EnableDepth : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Camera>() is { } camera) camera.depthTextureMode = DepthTextureMode.Depth;
    }
}
