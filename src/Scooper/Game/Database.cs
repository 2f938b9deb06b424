using Engine;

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
    /// entry that was missing or held another type. A file that cannot be read is kept aside and play starts afresh.
    /// </summary>
    public void Load()
    {
        var path = SavePath;
        SaveWriter.Flush(); // a save just asked for (a reset, a level skip) must be read back
        if (!File.Exists(path))
        {
            Create();
            return;
        }

        Dictionary<string, object>? entries;
        string problem;
        try
        {
            // Never read a huge file into memory: it cannot be a save file.
            if (new FileInfo(path).Length > SaveFile.MaxBytes)
            {
                entries = null;
                problem = "the file is far too big";
            }
            else entries = SaveFile.Read(File.ReadAllBytes(path), out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            entries = null;
            problem = ex.Message;
        }

        if (entries == null)
        {
            KeepAside(path, problem);
            Create();
            return;
        }

        game.level = entries.TryGetValue("level", out var v) && v is int level && level >= 1 ? level : 1;
        game.score = entries.TryGetValue("score", out v) && v is int score ? score : 0;
        game.skins = entries.TryGetValue("skins", out v) && v is bool[] skins ? Complete(skins, NewSkins()) : NewSkins();
        game.skin = entries.TryGetValue("skin", out v) && v is int skin && skin is >= 0 and < SkinCount ? skin : DefaultSkin;
        game.unlocked = entries.TryGetValue("unlocked", out v) && v is bool[] unlocked ? Complete(unlocked, new bool[UnlockCount]) : new bool[UnlockCount];
        Save();
    }

    /// <summary>
    /// Writes the controller's progress over the save file. The table is built here; the file is replaced in one
    /// step on the save writer's thread, so a crash mid-save leaves the old file whole and no frame waits for the disk.
    /// </summary>
    public void Save()
    {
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
