using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// No window: nothing to read, hear or draw. The collider lines a drawer would have used up are dropped as the next
/// frame starts, so that the last frame's stay to be looked at.
/// </summary>
public sealed class NullBackend : IHostBackend
{
    public void Poll(InputState input) => DebugDraw.Clear();

    public void WindowKeys(InputState input) { }

    public bool focused => true;

    public bool minimised => false;

    public void UpdateAudio() { }

    public bool Draw(World world) => false;
}
