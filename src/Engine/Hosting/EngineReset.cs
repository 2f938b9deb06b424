using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Puts every static of the engine back to its starting state, so tests can build one world after another.
/// </summary>
public static class EngineReset
{
    /// <summary>Runs first in <see cref="All"/>, so the game can put its own statics back too.</summary>
    public static event Action? resetting;

    public static void All()
    {
        resetting?.Invoke();
        World.Current?.Dispose();
        Input.state.Reset();
        Resources.Clear();
        Templates.TemplateTypes.Clear();
        SceneManager.Clear();
        StoredSettings.Unload();
        Application.ResetQuit();
        Application.targetFrameRate = -1;
        SystemInfo.OverrideOperatingSystem(null);
        Platform.TextMetrics = new EstimatedTextMetrics();
        Audio.AudioSource.backend = null;
        RenderSettings.Reset();
        Physics.Physics.ResetSettings();
        Screen.bottomInset = 0f;
        Screen.fullScreen = false;
        Cursor.visible = true;
        Audio.AudioListener.volume = 1f;
    }
}
