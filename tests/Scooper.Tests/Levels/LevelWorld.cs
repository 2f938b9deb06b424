using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>
/// A headless world with the level templates and the stage files, and a controller that never starts (no save,
/// no screens): only the fields the builder reads. The stage files come from the game's assets, or from a folder
/// of the test's own when it wants some missing or broken.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameManager game;
    public readonly LevelMaterials materials = new();
    public readonly GameObject preLevel, preBonus;
    public readonly Transform layer;
    public readonly List<(string text, LogType type)> logs = [];
    private readonly string? _tempAssets;

    /// <param name="stageFiles">Files to serve instead of the game's ("Stages/emoji" → its text); null serves the game's own.</param>
    public LevelWorld(int seed = 7, IReadOnlyDictionary<string, string>? stageFiles = null)
    {
        host = new HeadlessHost(seed: seed);
        Application.logMessageReceived += OnLog;
        string? assets = null;
        if (stageFiles != null)
        {
            _tempAssets = assets = Directory.CreateTempSubdirectory("scooper-levels-").FullName;
            foreach (var (path, text) in stageFiles)
            {
                var file = Path.Combine(assets, path + ".txt");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
        }
        var ball = PickerPrefabs.BallTemplate(shattered: PickerPrefabs.ShatteredTemplate(materials.shattered));
        StageTemplates.Register(new Dictionary<string, Type> { ["Drone"] = typeof(DroneStandIn), ["Blender"] = typeof(BlenderStandIn) },
            StagePrefabs.Factories(ball), assets);

        var controller = new GameObject("GameManager");
        controller.SetActive(false);
        game = controller.AddComponent<GameManager>();
        game.preBall = ball;
        game.picker = PickerPrefabs.BuildPicker();
        game.level = 1;
        layer = new GameObject("Levels").transform;
        preLevel = LevelTemplates.Normal(materials);
        preBonus = LevelTemplates.Bonus(materials);
        host.Step();
    }

    /// <summary>The game's own file for a path, to copy into a test's folder.</summary>
    public static string GameFile(string path) => File.ReadAllText(Path.Combine(Paths.AssetsDir, path + ".txt"));

    /// <summary>Places the level of <paramref name="number"/> at the controller's zPos and builds it, as the controller does.</summary>
    public Level Build(int number)
    {
        game.level = number;
        var template = number % Global.bonusLevel == 0 ? preBonus : preLevel;
        var copy = GameObject.Instantiate(template, new Vector3(0f, 0f, game.zPos), Quaternion.Identity, layer);
        var level = copy.GetComponent<Level>()!;
        level.Build(game);
        return level;
    }

    public IEnumerable<(string text, LogType type)> Problems => logs.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Warning);

    private void OnLog(string text, string trace, LogType type) => logs.Add((text, type));

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        host.Dispose();
        if (_tempAssets != null)
            try { Directory.Delete(_tempAssets, true); } catch (IOException) { }
    }
}
