namespace Engine.Core;

/// <summary>
/// Where the program keeps its files: the data folder (the save file) under the user's local data directory and
/// the stored settings under the user's configuration directory, both in a folder named after the program
/// (<see cref="Use"/>). NAME_DATA_DIR and NAME_CONFIG_DIR override them, and so does <see cref="UseRoot"/>, so
/// tests use a temporary folder.
/// </summary>
public static class Paths
{
    private static string? s_data, s_config;

    /// <summary>The program's name and title, as its launcher gave them.</summary>
    public static AppInfo app { get; private set; } = AppInfo.Unnamed;

    public static string DataDir => s_data ??= Env($"{app.variablePrefix}_DATA_DIR") ??
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), app.name);

    public static string ConfigDir => s_config ??= Env($"{app.variablePrefix}_CONFIG_DIR") ??
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), app.name);

    /// <summary>Names the program, before its folders are first asked for.</summary>
    public static void Use(AppInfo info) => app = info;

    public static string SettingsFile => Path.Combine(ConfigDir, "settings.ini");

    /// <summary>The program's own folder of data files (templates, shaders), next to the executable.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Puts the data folder and the stored settings under one folder.</summary>
    public static void UseRoot(string root)
    {
        var full = Path.GetFullPath(root);
        s_data = full;
        s_config = full;
        StoredSettings.Unload();
    }

    public static void Set(string? dataDir, string? configDir)
    {
        s_data = dataDir;
        s_config = configDir;
        StoredSettings.Unload();
    }

    private static string? Env(string name)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? null : Path.GetFullPath(v);
    }

    /// <summary>A name next to <paramref name="path"/> that no file has yet, for keeping a damaged file aside.</summary>
    public static string AsideName(string path, string label = "damaged")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var candidate = $"{path}.{label}-{stamp}";
        for (int i = 1; File.Exists(candidate); i++) candidate = $"{path}.{label}-{stamp}-{i}";
        return candidate;
    }

    /// <summary>Writes a file so that a crash mid-write never leaves it truncated: a temporary file, flushed, then moved over.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves a short file behind: never keep it.
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
