using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Tools.Pilots;
using Scooper.Tools.Soak;

namespace Scooper.Bench;

/// <summary>
/// A designer's probe: plays a level with stage templates of one's choosing, headless, with the game's autopilot,
/// and prints what each gate got against its goal. The drawn stages of the late levels are hard to meet one by one
/// in a long run; here each is played directly.
/// <c>dotnet run -c Release --project bench/Scooper.Bench -- --stages [--seeds 1,2] [--level 51] [--pilot best|idle|sloppy|left|right]
/// [--pilot-delay S] [--pilot-aim-error U] [--pilot-side-speed V] [--carried] [CASE …]</c>,
/// a case being "Stages/80+Stages/90+Stages/55" or "Bonus/3"; with no case, every late template is played.
/// <c>--pilot idle</c> (or <c>--idle</c>) plays as one who never steers, <c>--pilot sloppy</c> as a careless player;
/// <c>--carried</c> also prints the balls near the picker at each gate
/// and where those on the road lie across it
/// (the gate counts every contact, so a ball that bounces in its tray counts more than once).
/// </summary>
public static class StageProbe
{
    public static int Run(string[] args)
    {
        if (args.Contains("--static")) return Static(args.Where(a => a != "--static").ToArray());
        int w = Array.IndexOf(args, "--watch");
        if (w >= 0 && w + 1 < args.Length) return Watch(args[w + 1], [.. args[..w], .. args[(w + 2)..]]);
        var seeds = new List<int> { 1, 2 };
        int? level = null;
        var kind = PilotKind.Best;
        float? delay = null, aimError = null, sideSpeed = null;
        var cases = new List<string[]>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds") seeds = [.. args[++i].Split(',').Select(int.Parse)];
            else if (args[i] == "--level") level = int.Parse(args[++i]);
            else if (args[i] == "--idle") kind = PilotKind.Idle;
            else if (args[i] == "--pilot")
            {
                if (!PilotSettings.TryParse(args[++i], out kind)) throw new ArgumentException("--pilot needs best, idle, sloppy, left or right");
            }
            else if (args[i] == "--pilot-delay") delay = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--pilot-aim-error") aimError = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--pilot-side-speed") sideSpeed = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--carried") s_carried = true;
            else cases.Add(args[i].Split('+'));
        }
        var pilot = PilotSettings.For(kind, delay, aimError, sideSpeed);
        if (cases.Count == 0)
        {
            for (int k = 0; k < 8; k++) cases.Add([$"Stages/{80 + k}", $"Stages/{90 + k}", "Stages/55"]);
            for (int b = 1; b <= 10; b++) cases.Add([$"Bonus/{b}"]);
        }

        int gates = 0, passed = 0;
        foreach (var c in cases)
            foreach (int seed in seeds)
            {
                bool bonus = c[0].StartsWith("Bonus/");
                var result = Play(c, level ?? (bonus ? 55 : 51), seed, pilot);
                Console.WriteLine($"{string.Join('+', c)} seed {seed}: {result.text}");
                gates += result.gates;
                passed += result.passed;
            }
        Console.WriteLine($"gates passed: {passed}/{gates}");
        return 0;
    }

    /// <param name="pilot">Who plays; a fair stage beats the idle pilot, who starts the run and never steers.</param>
    public static (string text, int gates, int passed) Play(string[] paths, int level, int seed, PilotSettings pilot) =>
        Play(paths, level, seed, pilot, null);

    /// <param name="gates">Receives each gate's count and goal, in order, when given.</param>
    /// <param name="freeContinue">A failed gate goes on from the next stage, as a continue would, so every gate is played.</param>
    public static (string text, int gates, int passed) Play(string[] paths, int level, int seed, PilotSettings pilot,
        List<SoakReport.Gate>? gates, bool freeContinue = false)
    {
        bool idle = pilot.kind == PilotKind.Idle;
        var dir = Directory.CreateTempSubdirectory("scooper-probe-").FullName;
        try
        {
            using var host = new HeadlessHost(dataRoot: dir, seed: seed);
            GameManager.startLevel = level;
            Scenes.RegisterAll();
            SceneManager.LoadSceneNow(Scenes.Main);
            var parts = new GameObject("Run");
            Component.DontDestroyOnLoad(parts);
            var autopilot = parts.AddComponent<Autopilot>();
            autopilot.Apply(pilot, seed);
            var soak = parts.AddComponent<SoakRun>();
            soak.levels = 1;
            soak.report.pilot = pilot;

            Levels.Level? filled = null;
            int attempts = 0, continued = 0;
            var lines = new List<string>();
            var seen = 0;
            for (int frame = 0; frame < 60 * 60 * 6 && !Application.IsQuitRequested; frame++)
            {
                host.Step();
                var game = GameManager.instance;
                if (game?.currentLevel == null) continue;
                // Each attempt builds the level afresh: put the chosen stages in before the picker gets near.
                if (game.level == level && game.currentLevel != filled)
                {
                    filled = game.currentLevel;
                    Fill(filled, paths);
                }
                if (s_carried && game.IsPlaying() && !game.picker.play && !_stopped)
                {
                    _stopped = true;
                    var at = game.picker.transform.position;
                    int carried = Component.FindObjectsOfType<Picking.Ball>().Count(b =>
                    {
                        var q = b.transform.position;
                        return MathF.Abs(q.X - at.X) < 1.6f && q.Z > at.Z - 0.8f && q.Z < at.Z + 3f && q.Y > -0.1f;
                    });
                    int near = Component.FindObjectsOfType<Picking.Ball>().Count(b =>
                    {
                        var q = b.transform.position;
                        return MathF.Abs(q.X - at.X) < 0.7f && q.Z > at.Z - 0.8f && q.Z < at.Z + 3f && q.Y > -0.1f;
                    });
                    int onRoad = Component.FindObjectsOfType<Picking.Ball>().Count(b => b.transform.position.Y > -0.1f);
                    // Where the balls on the road lie across it, in strips of half a unit.
                    var bins = new int[9];
                    foreach (var b in Component.FindObjectsOfType<Picking.Ball>())
                        if (b.transform.position.Y > -0.1f) bins[Math.Clamp((int)MathF.Floor((b.transform.position.X + 2.25f) / 0.5f), 0, 8)]++;
                    Console.WriteLine($"  stage {game.stage}: {carried} balls ahead within 1.6 ({near} within 0.7) of {onRoad} on the road, at x {at.X:F2} z {at.Z:F1}; across from x -2.25: {string.Join(' ', bins)}");
                }
                if (game.picker.play) _stopped = false;
                var report = soak.report;
                var decided = report.levels.Where(a => a.level == level).SelectMany(a => a.gates).ToList();
                for (; seen < decided.Count; seen++)
                {
                    var g = decided[seen];
                    gates?.Add(g);
                    string path = paths.Length == 1 ? paths[0] : paths[g.stage - 1];
                    lines.Add($"{path.Replace("Stages/", "S")}:{g.collected}/{g.goal}{(g.passed ? "" : "X")}");
                }
                attempts = report.levels.Count;
                if (freeContinue && decided.Count(g => !g.passed) > continued && game.ui != null &&
                    game.ui.transform.GetChildren().Any(t => t.gameObject.activeSelf && t.gameObject.name == Ui.ScreenTemplates.GameOver))
                {
                    if (game.stage >= 3 || game.currentLevel.isBonus) break;
                    continued++;
                    game.ContinueGame();
                    continue;
                }
                if (idle && !freeContinue && decided.Any(g => !g.passed)) break;
                if (report.levelsDone >= 1 || attempts > 3 || game.level != level) break;
            }
            var all = soak.report.levels.SelectMany(a => a.gates).ToList();
            return ($"{string.Join(' ', lines)}{(soak.report.levelsDone >= 1 ? "" : " (not completed)")}",
                all.Count(g => g.goal > 0), all.Count(g => g.goal > 0 && g.passed));
        }
        finally
        {
            GameManager.startLevel = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Prints, without playing, what each use of the named templates (all of them when none are named) offers the
    /// idle lane and the best steered path, in the gate counter's units, marking those out of line.
    /// </summary>
    private static int Static(string[] paths)
    {
        using var host = new HeadlessHost();
        var uses = StageCurve.Uses().Where(u => paths.Length == 0 || paths.Contains(u.path)).ToList();
        var figures = StageCurve.MeasureAll(uses);
        Console.Write(StageCurve.Table(figures));
        int over = figures.Count(f => !f.underCeiling), under = figures.Count(f => !f.overFloor);
        Console.WriteLine($"{figures.Count} uses: {over} with the idle lane over the goal (from level {StageCurve.FirstSteeredLevel}, bonus levels left out), {under} with the best path under its margin");
        return 0;
    }

    /// <summary>
    /// The designer's loop: plays one template in its first use from level 3 on (or at <c>--level N</c>) with the
    /// five pilots each time its file is saved, and prints that gate's counter against its goal for each.
    /// <c>--stages --watch Stages/31</c> watches src/Scooper/assets/Stages/31.txt; a file path works too.
    /// </summary>
    private static int Watch(string target, string[] rest)
    {
        int? level = null;
        int seed = 1;
        for (int i = 0; i < rest.Length; i++)
        {
            if (rest[i] == "--level") level = int.Parse(rest[++i], CultureInfo.InvariantCulture);
            else if (rest[i] == "--seeds") seed = int.Parse(rest[++i].Split(',')[0], CultureInfo.InvariantCulture);
        }
        var source = File.Exists(target) ? Path.GetFullPath(target) : FindSource(target);
        if (source == null)
        {
            Console.Error.WriteLine($"no template file for {target}");
            return 2;
        }
        string name = $"{Path.GetFileName(Path.GetDirectoryName(source))}/{Path.GetFileNameWithoutExtension(source)}";
        var (paths, atLevel, slot) = Case(name, level);
        var played = Path.Combine(Paths.AssetsDir, name + Engine.Templates.TemplateFolder.Extension);
        Console.WriteLine($"watching {source}: {name} as stage {slot} of level {atLevel} ({string.Join('+', paths)}), seed {seed}; Ctrl+C ends");

        DateTime last = default;
        while (true)
        {
            var stamp = File.GetLastWriteTimeUtc(source);
            if (stamp == last)
            {
                Thread.Sleep(200);
                continue;
            }
            last = stamp;
            if (!string.Equals(Path.GetFullPath(played), source, StringComparison.Ordinal)) File.Copy(source, played, overwrite: true);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var line = new List<string>();
            foreach (var kind in Enum.GetValues<PilotKind>())
            {
                var gates = new List<SoakReport.Gate>();
                try
                {
                    Play(paths, atLevel, seed, PilotSettings.For(kind), gates, freeContinue: true);
                    var g = gates.FirstOrDefault(x => x.stage == slot);
                    line.Add(g == null ? $"{PilotSettings.Name(kind)} -" : $"{PilotSettings.Name(kind)} {g.collected}/{g.goal} ({(double)g.collected / Math.Max(1, g.goal):0.00}){(g.passed ? "" : " shut")}");
                }
                catch (InvalidOperationException e)
                {
                    line.Add($"{PilotSettings.Name(kind)}: {e.Message}");
                    break;
                }
            }
            Console.WriteLine($"{DateTime.Now:HH:mm:ss} {name}: {string.Join(", ", line)} [{watch.Elapsed.TotalSeconds:0.0} s]");
        }
    }

    /// <summary>The template's source file in the repository this runs from, if any.</summary>
    private static string? FindSource(string name)
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "src", "Scooper", "assets", name + Engine.Templates.TemplateFolder.Extension);
            if (File.Exists(file)) return file;
        }
        var built = Path.Combine(Paths.AssetsDir, name + Engine.Templates.TemplateFolder.Extension);
        return File.Exists(built) ? built : null;
    }

    /// <summary>The level to play a template at, the three stages it has there, and its slot.</summary>
    private static (string[] paths, int level, int slot) Case(string name, int? level)
    {
        var uses = StageCurve.Uses().Where(u => u.path == name).ToList();
        var use = level is int l ? uses.FirstOrDefault(u => u.level == l) : uses.FirstOrDefault(u => u.steered || u.bonus);
        if (use == default) use = uses.FirstOrDefault();
        if (use == default) use = new StageCurve.Use(name, level ?? 3, 1, 0, name.StartsWith("Bonus/"));
        int at = level ?? use.level;
        if (use.bonus) return ([name], at, 1);
        string[] paths = at - 1 < Global.stages.rows && at % Global.bonusLevel != 0
            ? [$"Stages/{Global.stages[at - 1, 0]}", $"Stages/{Global.stages[at - 1, 1]}", $"Stages/{Global.stages[at - 1, 2]}"]
            : ["Stages/80", "Stages/90", "Stages/55"];
        paths[use.stage - 1] = name;
        return (paths, at, use.stage);
    }

    private static bool _stopped, s_carried;

    private static void Fill(Levels.Level level, string[] paths)
    {
        for (int k = 0; k < paths.Length && k < level.trnBalls.Length; k++)
        {
            var template = Resources.Load(paths[k]) ?? throw new InvalidOperationException($"no template {paths[k]}");
            var group = level.trnBalls[k];
            foreach (var child in group.GetChildren().ToList()) GameObject.DestroyImmediate(child.gameObject);
            var copy = Component.Instantiate(template, group);
            copy.transform.Find("Road")?.gameObject.SetActive(false);
            level.stagePaths[k] = paths[k];
        }
    }
}
