using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>What a host lends the frame: its window's input, focus, sound and drawing.</summary>
public interface IHostBackend
{
    /// <summary>Reads the window's size and copies the mouse and keys into <paramref name="input"/>.</summary>
    void Poll(InputState input);

    /// <summary>Keys that belong to the window rather than the game (fullscreen).</summary>
    void WindowKeys(InputState input);

    /// <summary>Whether the window has the keyboard focus.</summary>
    bool focused { get; }

    /// <summary>Whether the window is minimised; the game pauses while it is.</summary>
    bool minimised { get; }

    /// <summary>Keeps streamed sound going.</summary>
    void UpdateAudio();

    /// <summary>Draws what the world holds; false when there is nothing to draw on.</summary>
    bool Draw(World world);
}
