using Engine.Core;
using Engine.Rendering;

namespace Scooper.Tools.Scenes;

/// <summary>
/// Nothing but a camera: a frame of this scene is what the window and the renderer cost on their own (clearing,
/// copying the frame, swapping), the baseline that bench/window-frames.sh prints beside the game's frames.
/// </summary>
public static class EmptyScene
{
    public const string Name = "Empty";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.8f, 0.95f);
    }
}
