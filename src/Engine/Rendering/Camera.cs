using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A perspective camera at its object's transform, looking along its forward (+z) axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.45f, 0.75f, 0.95f, 1f);
    public DepthTextureMode depthTextureMode;
    /// <summary>The part of the window the camera draws into, in fractions of it: x, y from the bottom left, width, height.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary><see cref="rect"/> in window pixels of a window this size, y from the bottom, at least one pixel.</summary>
    public Rect PixelRect(float width, float height)
    {
        var r = rect;
        float x0 = Math.Clamp(r.x, 0f, 1f) * width, y0 = Math.Clamp(r.y, 0f, 1f) * height;
        float x1 = Math.Clamp(r.xMax, 0f, 1f) * width, y1 = Math.Clamp(r.yMax, 0f, 1f) * height;
        return new Rect(x0, y0, Math.Max(1f, x1 - x0), Math.Max(1f, y1 - y0));
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var set = World.Current?.Registry<Camera>();
            if (set == null || set.Count == 0) return null;
            foreach (var c in set)
                if (c.CompareTag("MainCamera")) return c;
            return set[0];
        }
    }

    protected override void OnEnable() => World.Current?.Registry<Camera>().Add(this);
    protected override void OnDisable() => World.Current?.Registry<Camera>().Remove(this);

    /// <summary>A shift of the view alone, in world units (a shake): it moves what is drawn, never the camera's object.</summary>
    public Vector3 viewOffset;

    /// <summary>
    /// Whether the game moves the camera's object in its physics steps (following a body there): the window then
    /// carries the view on between steps as it does the bodies (<see cref="DrawSmoothing"/>).
    /// </summary>
    public bool movesInFixedSteps;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var eye = transform.position + viewOffset;
            return Matrix4x4.CreateLookAt(eye, eye + transform.forward, transform.up);
        }
    }

    /// <summary>
    /// The view the backend draws with: <see cref="ViewMatrix"/> followed by mirroring x, so that the left-handed
    /// world shows +x on the right through a right-handed drawing library.
    /// </summary>
    public Matrix4x4 DrawViewMatrix => ViewMatrix * Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>The OpenGL perspective (depth −1 to 1) for an aspect ratio, written for row vectors like the rest.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float n = MathF.Max(nearClipPlane, 1e-3f), far = MathF.Max(farClipPlane, n + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
    }

    /// <summary>Where a world point lands on the screen in pixels (origin top left), and whether it is in front.</summary>
    public (Vector2 screen, bool inFront) WorldToScreenPoint(Vector3 world)
    {
        var view = ViewMatrix;
        var v = Vector3.Transform(world, view);
        // The world is drawn with +x to the right when looking along +z, so view-space x is mirrored.
        v.X = -v.X;
        bool inFront = v.Z < 0;
        var px = PixelRect(Screen.width, Screen.height);
        float aspect = px.width / px.height;
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float depth = MathF.Max(-v.Z, 1e-4f);
        float ndcX = v.X * f / aspect / depth;
        float ndcY = v.Y * f / depth;
        float top = Screen.height - px.yMax;
        return (new Vector2(px.x + (ndcX * 0.5f + 0.5f) * px.width, top + (0.5f - ndcY * 0.5f) * px.height), inFront);
    }
}
