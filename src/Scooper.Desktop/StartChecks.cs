using Scooper.Tools.Scenes;

namespace Scooper.Desktop;

/// <summary>
/// What the command line names, checked before anything starts, so that a bad path or scene costs one clear
/// line instead of a stack trace, or a run whose result cannot be kept.
/// </summary>
internal static class StartChecks
{
    /// <summary>The scenes a command line may name: the game's, then the developers'.</summary>
    public static readonly IReadOnlyList<string> AllScenes = [.. Scenes.Names, .. DeveloperScenes.Names];

    /// <summary>The first problem with the command line's scene or files, or null when there is none.</summary>
    public static string? Check(CommandLine cl)
    {
        if (cl.scene != null && !AllScenes.Contains(cl.scene, StringComparer.Ordinal))
            return $"there is no scene \"{cl.scene}\" (the scenes: {string.Join(", ", AllScenes)})";
        if (cl.dataDir != null && FolderProblem(cl.dataDir) is string dir) return $"--data-dir {cl.dataDir}: {dir}";
        foreach (var (option, path) in new[]
                 {
                     ("--log", cl.logPath), ("--report", cl.reportPath), ("--frame-stats", cl.frameStatsPath),
                     ("--screenshot", cl.screenshotPath),
                 })
            if (path != null && WritableFileProblem(path) is string file) return $"{option} {path}: {file}";
        return null;
    }

    /// <summary>Why a folder cannot be made or used, or null. It is made when it is missing.</summary>
    public static string? FolderProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (File.Exists(full)) return "it is a file, not a folder";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "the folder cannot be made: " + ex.Message;
        }
    }

    /// <summary>
    /// Why a file cannot be written, or null. Its folder is made; a file already there is opened for writing
    /// without being changed, and a new one is made and removed again.
    /// </summary>
    public static string? WritableFileProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder, not a file";
            var dir = Path.GetDirectoryName(full);
            if (dir != null)
            {
                if (File.Exists(dir)) return $"{dir} is a file, not a folder";
                Directory.CreateDirectory(dir);
            }
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
                File.Delete(full);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "it cannot be written: " + ex.Message;
        }
    }
}
