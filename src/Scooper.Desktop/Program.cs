using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Raylib;
using Scooper.Game;
using Scooper.Tools.Pilots;
using Scooper.Tools.Scenes;
using Scooper.Tools.Soak;

namespace Scooper.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes besides 0: the window could not open or another copy runs on the data folder (1), a bad command
    /// line, scene or path (2), a run that went wrong (3).
    /// </summary>
    public const int ExitBadCommandLine = 2, ExitRunFailed = 3;

    /// <summary>The name the engine gives the game's folders and variables (~/.local/share/scooper, SCOOPER_DATA_DIR), and the window's title.</summary>
    public static readonly AppInfo App = new(name: "scooper", title: "Scooper");

    public static int Main(string[] args)
    {
        // Before anything hashes: a seeded run replays in any process only if the physics visits its pairs alike.
        // Only as the process's own entry: a host that calls in (a test run) has hashed long before, and changing the
        // seed under its tables would break them.
        if (Array.IndexOf(args, "--seed") >= 0 && System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly
            && !Engine.Physics.PairOrder.Pin())
            Console.Error.WriteLine("Scooper: the hash seed could not be pinned; this seeded run may differ from another process's.");
        Paths.Use(App);
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"Scooper: {error}");
            return ExitBadCommandLine;
        }
        if (cl.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.version)
        {
            Console.WriteLine($"Scooper {Application.version}");
            return 0;
        }

        if (StartChecks.Check(cl) is string bad)
        {
            Console.Error.WriteLine($"Scooper: {bad}");
            return ExitBadCommandLine;
        }
        if (cl.dataDir != null) Paths.UseRoot(cl.dataDir);
        using var dataLock = DataFolderLock.TryTake(Paths.DataDir, out bool taken, out string lockProblem);
        if (dataLock == null)
        {
            Console.Error.WriteLine($"Scooper: {lockProblem}");
            return taken ? 1 : ExitBadCommandLine;
        }
        // The game's frames are measured from its home screen on (the loading bar's are no play); a developer's
        // scene has no home screen, so all of its frames count.
        var stats = cl.frameStatsPath != null ? FrameStats.Start(measureFrom: cl.scene == null ? Ui.UI.HomeMark : null) : null;
        using var log = cl.logPath != null ? new LogFile(cl.logPath) : null;
        Application.logMessageReceived += WriteProblemsToConsole;

        // The game's generated art is painted, and its physics compiled, on the other cores while the window opens.
        if (cl.scene == null)
        {
            Art.ArtLibrary.WarmInBackground();
            Engine.Physics.PhysicsWarmUp.Start();
        }

        SoakReport? report = null;
        void Boot()
        {
            if (cl.seed is int s) GameRandom.InitState(s);
            GameManager.startLevel = cl.startLevel;
            if (cl.adsOffline) Ads.Network.AdNetwork.current.options.offline = true;
            Scenes.RegisterAll();
            DeveloperScenes.RegisterAll();
            SceneManager.LoadSceneNow(cl.scene ?? Scenes.First);
            report = AttachRunParts(cl);
        }

        try
        {
            int code;
            if (cl.headless) code = RunHeadless(cl, Boot, log);
            else
            {
                var options = new DesktopOptions
                {
                    title = App.title,
                    width = 540,
                    height = 960,
                    frames = cl.frames,
                    screenshotPath = cl.screenshotPath,
                    rememberPlacement = cl.scene == null,
                    fpsCap = cl.fpsCap,
                    quality = cl.quality,
                };
                code = DesktopHost.Run(options, () => { log?.Attach(); Boot(); });
            }
            return code == 0 && report != null ? Finish(report, cl.reportPath) : code;
        }
        finally
        {
            Application.logMessageReceived -= WriteProblemsToConsole;
            if (stats != null)
            {
                FrameStats.Stop();
                try { stats.Write(cl.frameStatsPath!, cl.headless ? "headless" : "window"); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Scooper: the frame statistics could not be written to {cl.frameStatsPath} ({ex.Message}).");
                }
            }
        }
    }

    /// <summary>The parts every run has (the pause overlay) and those the command line asks for, kept across scenes.</summary>
    internal static SoakReport? AttachRunParts(CommandLine cl)
    {
        var parts = new GameObject("Run");
        Component.DontDestroyOnLoad(parts);
        parts.AddComponent<PauseMenu>();
        parts.AddComponent<ViewShake>();
        parts.AddComponent<Picking.PickerContrast>();
        parts.AddComponent<Ui.PadNavigator>();
        parts.AddComponent<CursorWhileSteering>();
        GameSettings.ApplyStored();
        Autopilot? pilot = null;
        if (cl.autoplay)
        {
            pilot = parts.AddComponent<Autopilot>();
            PilotSettings.TryParse(cl.pilot ?? "best", out var kind);
            pilot.Apply(PilotSettings.For(kind, cl.pilotDelay, cl.pilotAimError, cl.pilotSideSpeed), GameRandom.seed);
        }
        if (cl.levels == null && cl.reportPath == null) return null;
        var soak = parts.AddComponent<SoakRun>();
        soak.levels = cl.levels;
        if (pilot != null) soak.report.pilot = pilot.settings;
        return soak.report;
    }

    /// <summary>Writes the report and turns what went wrong into the exit code.</summary>
    internal static int Finish(SoakReport report, string? path)
    {
        var problems = report.Judge();
        if (path != null)
        {
            var json = report.ToJson();
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, json);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The run is done and cannot be had again: its result goes where it can still be read.
                Console.Error.WriteLine($"Scooper: the report could not be written to {path} ({ex.Message}); here it is:");
                Console.Error.WriteLine(json);
            }
        }
        foreach (var p in problems) Console.Error.WriteLine($"Scooper: {p}");
        return problems.Count == 0 ? 0 : ExitRunFailed;
    }

    /// <summary>Longest wait for a background scene load before the run gives up.</summary>
    private static readonly TimeSpan LoadTimeout = TimeSpan.FromSeconds(120);

    private static int RunHeadless(CommandLine cl, Action boot, LogFile? log)
    {
        using var host = new HeadlessHost(dataRoot: cl.dataDir);
        // Played as the window plays it: the collector paced at the frames' ends.
        host.loop.collector = new CollectionPacer();
        log?.Attach();
        boot();
        int frames = cl.frames ?? int.MaxValue;
        // A background load runs on the real clock. The stepped clock waits for it before each frame, so the
        // loading scene lasts the same frames on any machine (the same seed, the same run), and its frames do not
        // count: --frames N plays N frames of the scene it loads instead of ending on the loading bar.
        for (int i = 0; i < frames && !Application.IsQuitRequested;)
        {
            if (SceneManager.isLoadingInBackground && !SceneManager.WaitForBackgroundLoad((int)LoadTimeout.TotalMilliseconds))
            {
                Console.Error.WriteLine("Scooper: the scene loading in the background never became ready.");
                return 1;
            }
            host.Step();
            if (!SceneManager.isLoadingInBackground) i++;
        }
        // As the window does on closing: the game hears the pause a phone would send, and can save.
        host.world.SetPaused(true);
        return 0;
    }

    private static void WriteProblemsToConsole(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Console.Error.WriteLine($"{type}: {condition}");
    }
}
