using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// The one frame every host runs, the window and the headless host alike:
/// <list type="number">
/// <item>the backend polls the window's input; queued presses and releases are taken (one change a button);</item>
/// <item>the engine's own keys (F3, the colliders), then the window's keys (fullscreen);</item>
/// <item>focus and minimising reach the world when they change;</item>
/// <item><see cref="World.Frame"/>;</item>
/// <item>the frame's presses and releases are cleared;</item>
/// <item>sound, then drawing;</item>
/// <item>a collection of the young generations, when the <see cref="collector"/> finds one due.</item>
/// </list>
/// While <see cref="FrameStats"/> measures, each frame's simulation, drawing and whole are recorded.
/// </summary>
public sealed class HostLoop(World world, IHostBackend backend)
{
    private bool _everFocused, _wasFocused = true, _wasMinimised;

    public World world { get; } = world;
    public IHostBackend backend { get; } = backend;

    /// <summary>Paces the garbage collector at the frames' ends; null leaves it to the runtime (the tests' worlds).</summary>
    public CollectionPacer? collector { get; set; }

    /// <summary>Whether the window was minimised in the last frame.</summary>
    public bool minimised => _wasMinimised;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Frame(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        var input = Input.state;
        backend.Poll(input);
        input.BeginFrame();
        EngineKeys(input);
        backend.WindowKeys(input);
        FocusAndPause();

        long simStart = Stopwatch.GetTimestamp();
        world.Frame(dt);
        long simEnd = Stopwatch.GetTimestamp();
        input.EndFrame();
        backend.UpdateAudio();

        long drawStart = Stopwatch.GetTimestamp();
        bool drew = backend.Draw(world);
        long end = Stopwatch.GetTimestamp();
        long collect = collector?.AfterFrame(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds) ?? 0;
        FrameStats.current?.AddFrame(simEnd - simStart, drew ? end - drawStart : 0, end - start + collect, collect);
    }

    /// <summary>Keys the engine answers itself, in every scene.</summary>
    private static void EngineKeys(InputState input)
    {
        if (input.keysDown.Contains(KeyCode.F3)) RenderSettings.drawColliders = !RenderSettings.drawColliders;
    }

    private void FocusAndPause()
    {
        bool focused = backend.focused;
        // A bare X server never gives focus; such a window keeps running as if focused.
        _everFocused |= focused;
        if (_everFocused && focused != _wasFocused) world.SetFocus(focused);
        _wasFocused = focused;
        bool minimised = backend.minimised;
        // Only changes are passed on, so that a pause the game asked for itself stays.
        if (minimised != _wasMinimised) world.SetPaused(minimised);
        _wasMinimised = minimised;
    }
}
