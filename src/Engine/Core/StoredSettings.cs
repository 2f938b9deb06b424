using System.Text;

namespace Engine.Core;

/// <summary>
/// Small key-value settings: 32-bit integers under text keys, kept in a text file of "key=value" lines.
/// A file that cannot be read is kept aside under a new name and the defaults apply.
/// </summary>
public static class StoredSettings
{
    private static Dictionary<string, int>? s_values;
    private static readonly Lock s_lock = new();

    private static Dictionary<string, int> Values
    {
        get
        {
            lock (s_lock) return s_values ??= Load(Paths.SettingsFile);
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (string.IsNullOrEmpty(key) || key.Contains('=') || key.Contains('\n') || key.Contains('\r'))
            throw new ArgumentException("A settings key must be non-empty and hold no '=' or line break.", nameof(key));
        Values[key] = value;
    }

    public static void DeleteKey(string key) => Values.Remove(key);

    /// <summary>Writes the settings to their file.</summary>
    public static void Save()
    {
        var sb = new StringBuilder("# Scooper settings\n");
        foreach (var (k, v) in Values) sb.Append(k).Append('=').Append(v).Append('\n');
        try
        {
            Paths.WriteAtomic(Paths.SettingsFile, Encoding.UTF8.GetBytes(sb.ToString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not store the settings in {Paths.SettingsFile}: {ex.Message}");
        }
    }

    /// <summary>Forgets what was read, so the next use reads the file again.</summary>
    public static void Unload()
    {
        lock (s_lock) s_values = null;
    }

    /// <summary>A settings file is a few lines; one far bigger is not ours and is never read into memory.</summary>
    public const int MaxBytes = 64 * 1024;

    private static Dictionary<string, int> Load(string path)
    {
        RemoveStaleTemporaries(path);
        var values = new Dictionary<string, int>();
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return values;
        var bytes = SmallFile.Read(path, MaxBytes, out string problem);
        // Nothing to read (an empty file, or a FIFO or device in its place): the defaults apply, and the next
        // save puts a real file there.
        if (bytes == null && problem == SmallFile.Nothing) return values;
        try
        {
            if (bytes == null) throw new IOException(problem);
            int lineNo = 0;
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); // a hand edit may add a BOM
            foreach (var raw in text.Split('\n'))
            {
                lineNo++;
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                int eq = line.IndexOf('=');
                if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1).Trim(), System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture, out int v))
                    throw new FormatException($"line {lineNo} is not key=integer");
                values[line[..eq].Trim()] = v;
            }
            return values;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or DecoderFallbackException or ArgumentException)
        {
            var aside = Paths.AsideName(path, "unreadable");
            try { File.Move(path, aside); }
            catch (Exception) { aside = "(could not be moved)"; }
            Debug.LogWarning($"The stored settings in {path} could not be read ({ex.Message}); defaults apply, the file was kept as {aside}.");
            return [];
        }
    }

    /// <summary>
    /// Temporary files of settings writes that a kill interrupted. The settings folder may serve more than one
    /// data folder, so only those of processes that are gone are removed.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (dir == null || !Directory.Exists(dir)) return;
            var prefix = $".{Path.GetFileName(path)}.";
            foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var pid = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
                if (int.TryParse(pid, out int id) && id != Environment.ProcessId && OperatingSystem.IsLinux() && !Directory.Exists($"/proc/{id}"))
                    File.Delete(tmp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
