using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    public static bool fog = true;
    public static Color fogColor = new(0.55f, 0.8f, 0.95f, 1f);
    public static float fogStart = 40f;
    public static float fogEnd = 120f;

    /// <summary>Shows the physics colliders over the scene (F3 in the window).</summary>
    public static bool drawColliders;

    /// <summary>Puts every setting back to how the engine starts.</summary>
    public static void Reset()
    {
        ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
        fog = true;
        fogColor = new(0.55f, 0.8f, 0.95f, 1f);
        fogStart = 40f;
        fogEnd = 120f;
        drawColliders = false;
        DebugDraw.Clear();
        Quality.Reset();
    }
}
