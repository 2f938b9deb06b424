using Engine.Core;

namespace Scooper.Game;

/// <summary>
/// The progress store of the game controller: level, score, skins, skin and granted rewards in the save file,
/// the haptics and low-poly switches in the stored settings. It reads and writes the controller's fields directly
/// and keeps no copy of its own.
/// </summary>
public sealed class Database(GameManager game)
{
    public const int SkinCount = 9;
    public const int DefaultSkin = 8;
    public const int UnlockCount = 10;

    private readonly GameManager game = game;
    private readonly MemoryStream _buffer = new(512);
    /// <summary>
    /// Set once the controller's progress came from a load or a fresh start. Until then a save would write
    /// whatever a failed start-up left in the fields over the player's progress, so nothing is written.
    /// </summary>
    private bool _ready;
    private bool _refusedOnce;

    /// <summary>The save file: the persistent data folder's "game.save".</summary>
    public static string SavePath => Path.Combine(Application.persistentDataPath, Global.DB_FILE);

    public void LoadPrefs()
    {
        game.haptic = LoadPref(Global.PREF_HAPTIC, 1);
        game.lowpoly = LoadPref(Global.PREF_LOWPOLY, 0);
    }

    private static bool LoadPref(string key, int defaultValue)
    {
        if (StoredSettings.HasKey(key)) return StoredSettings.GetInt(key) == 1;
        StoredSettings.SetInt(key, defaultValue);
        StoredSettings.Save();
        return defaultValue == 1;
    }

    public void SavePrefs()
    {
        StoredSettings.SetInt(Global.PREF_HAPTIC, game.haptic ? 1 : 0);
        StoredSettings.SetInt(Global.PREF_LOWPOLY, game.lowpoly ? 1 : 0);
        StoredSettings.Save();
    }

    /// <summary>
    /// Reads the save file into the controller, then writes it back at once, completed with the defaults of any
    /// entry that was missing or held another type. A file that cannot be read is kept aside and play starts
    /// afresh; a readable one whose entries are not all taken as stored is copied aside, so nothing the player had
    /// is lost for good, and one warning names the entries that fell back.
    /// </summary>
    public void Load()
    {
        var path = SavePath;
        SaveWriter.Flush(); // a save just asked for (a reset, a level skip) must be read back
        RemoveStaleTemporaries(path);
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null)
        {
            Create();
            return;
        }

        var bytes = SmallFile.Read(path, SaveFile.MaxBytes, out string problem);
        var contents = bytes == null ? null : SaveFile.Decode(bytes, out problem);
        if (contents == null)
        {
            KeepAside(path, problem);
            Create();
            return;
        }

        var fellBack = new List<string>(contents.ignored);
        game.level = Int(contents, "level", 1, static n => n >= 1 ? null : "no level is below 1", fellBack);
        game.score = Int(contents, "score", 0, static _ => null, fellBack);
        game.skins = Flags(contents, "skins", fellBack) is bool[] skins ? Complete(skins, NewSkins()) : NewSkins();
        game.skin = Int(contents, "skin", DefaultSkin, static n => n is >= 0 and < SkinCount ? null : "no such skin", fellBack);
        game.unlocked = Flags(contents, "unlocked", fellBack) is bool[] unlocked ? Complete(unlocked, new bool[UnlockCount]) : new bool[UnlockCount];
        int unknown = 0;
        foreach (var key in contents.entries.Keys)
            if (!KnownKeys.Contains(key) && unknown++ < SaveContents.NamedAtMost)
                fellBack.Add($"\"{SaveDecoder.Shown(key)}\" (not an entry the game keeps)");
        int unnamed = Math.Max(0, contents.ignoredCount - SaveContents.NamedAtMost) + Math.Max(0, unknown - SaveContents.NamedAtMost);
        if (unnamed > 0) fellBack.Add($"{unnamed} more entries passed over");

        if (fellBack.Count > 0) CopyAside(path, bytes!, fellBack);
        _ready = true;
        Save();
    }

    private static readonly string[] KnownKeys = ["level", "score", "skins", "skin", "unlocked"];

    /// <summary>
    /// A stored integer, or the default with a note why. An integer of another width is taken when it fits, but
    /// still counts as not taken as stored: the rewrite changes its type.
    /// </summary>
    private static int Int(SaveContents contents, string key, int defaultValue, Func<int, string?> check, List<string> fellBack)
    {
        if (!contents.entries.TryGetValue(key, out var v))
        {
            fellBack.Add($"\"{key}\" (missing)");
            return defaultValue;
        }
        if (v.value is int n)
        {
            var wrong = check(n);
            if (wrong == null) return n;
            fellBack.Add($"\"{key}\" ({n}: {wrong})");
            return defaultValue;
        }
        if (v.value is long wide && wide is >= int.MinValue and <= int.MaxValue && check((int)wide) == null)
        {
            fellBack.Add($"\"{key}\" (stored as {v.kind}, taken as {wide})");
            return (int)wide;
        }
        fellBack.Add($"\"{key}\" ({(v.value is long l ? $"the {v.kind} {l}" : v.kind)}, not a whole number the game can take)");
        return defaultValue;
    }

    private static bool[]? Flags(SaveContents contents, string key, List<string> fellBack)
    {
        if (!contents.entries.TryGetValue(key, out var v))
        {
            fellBack.Add($"\"{key}\" (missing)");
            return null;
        }
        if (v.value is bool[] flags) return flags;
        fellBack.Add($"\"{key}\" ({v.kind}, not flags)");
        return null;
    }

    /// <summary>
    /// Writes the controller's progress over the save file. The table is built here; the file is replaced in one
    /// step on the save writer's thread, so a crash mid-save leaves the old file whole and no frame waits for the disk.
    /// </summary>
    public void Save()
    {
        if (!_ready)
        {
            if (!_refusedOnce) Debug.LogWarning("The progress was never loaded, so it is not saved: the save file stays as it is.");
            _refusedOnce = true;
            return;
        }
        _buffer.SetLength(0);
        SaveFile.Write(_buffer,
        [
            ("level", game.level),
            ("score", game.score),
            ("skins", game.skins),
            ("skin", game.skin),
            ("unlocked", game.unlocked),
        ]);
        SaveWriter.Write(SavePath, _buffer.ToArray());
    }

    /// <summary>Fresh progress: level 1, no score, only the default skin, owned and worn, no reward granted.</summary>
    public void Create()
    {
        game.level = 1;
        game.score = 0;
        game.skin = DefaultSkin;
        game.skins = NewSkins();
        game.unlocked = new bool[UnlockCount];
        _ready = true;
        Save();
    }

    private static bool[] NewSkins()
    {
        var skins = new bool[SkinCount];
        skins[DefaultSkin] = true;
        return skins;
    }

    /// <summary>
    /// A stored array shorter than the game needs takes the defaults for the flags it lacks, so the store and the
    /// unlock screen can index every flag; a longer one is kept as it is.
    /// </summary>
    private static bool[] Complete(bool[] stored, bool[] defaults)
    {
        if (stored.Length >= defaults.Length) return stored;
        stored.CopyTo(defaults, 0);
        return defaults;
    }

    /// <summary>Keeps the bytes as they were read beside the save, before the load's rewrite replaces them.</summary>
    private static void CopyAside(string path, byte[] bytes, List<string> fellBack)
    {
        var aside = Paths.AsideName(path, "damaged");
        try
        {
            Paths.WriteAtomic(aside, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            aside = $"(it could not be copied: {ex.Message})";
        }
        Debug.LogWarning($"The save file {path} was not all taken as stored ({string.Join(", ", fellBack)}); the rest was kept, and the file as it was is kept as {aside}.");
    }

    /// <summary>
    /// Temporary files of saves that a kill or a full disk interrupted. Only one copy of the game uses a data
    /// folder, and this one's own writes are all done, so every one of them is stale.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            foreach (var tmp in Directory.EnumerateFiles(dir, $".{Path.GetFileName(path)}.*.tmp"))
                File.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"A stale temporary save file could not be removed: {ex.Message}");
        }
    }

    private static void KeepAside(string path, string problem)
    {
        var aside = Paths.AsideName(path, "damaged");
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            aside = $"(it could not be moved: {ex.Message})";
        }
        Debug.LogError($"The save file {path} could not be read ({problem}); it was kept as {aside} and the game starts with fresh progress.");
    }
}
