using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>Facts about the running program and its log.</summary>
public static class Application
{
    internal static LogCallback? logHandlers;

    /// <summary>Receives every log message on the main thread.</summary>
    public static event LogCallback logMessageReceived
    {
        add => Debug.AddHandler(value);
        remove => Debug.RemoveHandler(value);
    }

    /// <summary>The engine's version text.</summary>
    public static string engineVersion { get; } =
        $"Engine {typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0"} (.NET {Environment.Version})";

    /// <summary>The game's version, from the entry program.</summary>
    public static string version =>
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The frame rate the backend aims for; -1 lets it choose.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The folder for the save file, created when first asked for.</summary>
    public static string persistentDataPath
    {
        get
        {
            Directory.CreateDirectory(Paths.DataDir);
            return Paths.DataDir;
        }
    }

    public static bool isFocused => World.Current?.hasFocus ?? true;

    /// <summary>True when running without a window.</summary>
    public static bool isHeadless { get; set; } = true;

    internal static bool quitRequested;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => quitRequested = true;

    public static bool IsQuitRequested => quitRequested;

    internal static void ResetQuit() => quitRequested = false;
}
