using Engine.Core;
using Engine.Hosting;
using Scooper.Game;
using Scooper.Tools.Scenes;
using Scooper.Ui;

namespace Scooper.Tests;

/// <summary>A headless game over a temporary data folder, removed afterwards; the scenes are registered.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly string dataDir;
    public readonly HeadlessHost host;
    public readonly List<(string text, LogType type)> logs = [];
    private readonly bool _ownsDir;

    /// <param name="dataDir">A data folder to reuse, kept afterwards; null makes a temporary one.</param>
    public GameFixture(int seed = 1, string? dataDir = null)
    {
        _ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("scooper-game-").FullName;
        host = new HeadlessHost(dataRoot: this.dataDir, seed: seed);
        Application.logMessageReceived += OnLog;
        Scenes.RegisterAll();
        DeveloperScenes.RegisterAll();
    }

    public string SavePath => Path.Combine(dataDir, "game.save");

    /// <summary>Puts a save file in place once the saves already asked for are on disk.</summary>
    public void WriteSave(byte[] bytes)
    {
        SaveWriter.Flush();
        File.WriteAllBytes(SavePath, bytes);
    }

    /// <summary>The files in the data folder, once the saves already asked for are on disk.</summary>
    public string[] DataFiles(string pattern)
    {
        SaveWriter.Flush();
        return Directory.GetFileSystemEntries(dataDir, pattern);
    }

    public GameManager game => GameManager.instance;

    /// <summary>Opens "Main" directly and runs its first frame, so the controller has started.</summary>
    public GameManager BootMain()
    {
        SceneManager.LoadSceneNow(Scenes.Main);
        host.Step();
        return GameManager.instance;
    }

    /// <summary>Names of the screens shown under the screen root, bottom first.</summary>
    public string[] Screens() =>
        [.. game.ui.transform.GetChildren().Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name)];

    /// <summary>The HUD's mode as its layers show it, or null when no HUD is shown.</summary>
    public UIGame.Type? HudMode()
    {
        var hud = game.ui.transform.GetChildren().Select(t => t.gameObject)
            .FirstOrDefault(g => g.activeSelf && g.GetComponent<UIGame>() != null)?.GetComponent<UIGame>();
        if (hud == null) return null;
        if (hud.lyrLogo.activeSelf) return UIGame.Type.Home;
        return hud.lyrHand.activeSelf ? UIGame.Type.Start : UIGame.Type.Game;
    }

    public IEnumerable<(string text, LogType type)> Problems => logs.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Warning);

    private void OnLog(string text, string trace, LogType type) => logs.Add((text, type));

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        host.Dispose();
        if (_ownsDir)
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
