using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// The engine without a window: a stepped clock of 1/60 s a frame, a pointer moved by script and a null drawer,
/// running the same <see cref="HostLoop"/> frame as the window. Tests, the autopilot, soak runs and benchmarks use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public World world { get; }

    /// <summary>The frame this host runs.</summary>
    public HostLoop loop { get; }

    /// <summary>What the screens and the GUI drew in the last frame.</summary>
    public DrawList2D drawList => world.overlay;

    /// <param name="dataRoot">Folder for the data and stored settings; null keeps the configured folders.</param>
    public HeadlessHost(int width = 540, int height = 960, string? dataRoot = null, int? seed = null, IHostBackend? backend = null)
    {
        EngineReset.All();
        Application.isHeadless = true;
        if (dataRoot != null) Paths.UseRoot(dataRoot);
        if (seed is int s) GameRandom.InitState(s);
        Screen.SetSize(width, height);
        Screen.SetDisplaySize(width, height);
        world = new World();
        loop = new HostLoop(world, backend ?? new NullBackend());
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) loop.Frame(FrameTime);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, as a slow or fast window would.</summary>
    public void Frame(float dt) => loop.Frame(dt);

    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="done"/> holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>Moves the pointer to a point and presses; the next frame sees the press.</summary>
    public void PointerDown(Vector2 position, int button = 0)
    {
        Input.state.pointerPosition = position;
        Input.state.Enqueue(button, true, position);
    }

    public void PointerMove(Vector2 position) => Input.state.pointerPosition = position;

    /// <summary>Lets go where the pointer is; the frame after the press (or a later one) sees the release.</summary>
    public void PointerUp(int button = 0) => Input.state.Enqueue(button, false, Input.state.pointerPosition);

    /// <summary>Presses and releases the button at a point, one frame each.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        PointerDown(position, button);
        Step();
        PointerUp(button);
        Step();
    }

    public void KeyDown(KeyCode key)
    {
        if (Input.state.keysHeld.Add(key)) Input.state.keysDown.Add(key);
    }

    public void KeyUp(KeyCode key)
    {
        if (Input.state.keysHeld.Remove(key)) Input.state.keysUp.Add(key);
    }

    public void Dispose() => EngineReset.All();
}
