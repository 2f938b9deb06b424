/*
 * Turns the command line into one run of the game and an exit code. Main parses the arguments,
 * applies the process-wide settings, then hands its local Boot function to either the desktop host
 * or the headless one. Both paths attach the log file just before Boot, so messages from scene
 * registration and loading reach it. A headless run either steps frames or lets an autopilot play
 * and report.
 */
using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Scooper;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"Scooper: {error}");
            return 2;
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

        if (cl.dataDir != null) Paths.UseRoot(cl.dataDir);
        if (cl.adsOffline) Ads.Network.AdNetwork.options.offline = true;
        using var log = cl.logPath != null ? new LogFile(cl.logPath) : null;
        Application.logMessageReceived += WriteProblemsToConsole;

        void Boot()
        {
            // Seeding comes before registration and scene loading, so random draws made there
            // already follow the given seed.
            if (cl.seed is int s) GameRandom.InitState(s);
            Scenes.RegisterAll();
            SceneManager.LoadSceneNow(cl.scene ?? Scenes.First);
        }

        try
        {
            if (cl.headless) return RunHeadless(cl, Boot, log);
            var options = new DesktopOptions
            {
                title = "Scooper",
                width = 540,
                height = 960,
                frames = cl.frames,
                screenshotPath = cl.screenshotPath,
            };
            return DesktopHost.Run(options, () => { log?.Attach(); Boot(); });
        }
        finally
        {
            // Runs on every way out of the try block; the log file is disposed only afterwards,
            // when Main's scope ends.
            Application.logMessageReceived -= WriteProblemsToConsole;
        }
    }

    private static int RunHeadless(CommandLine cl, Action boot, LogFile? log)
    {
        var dataDir = cl.dataDir;
        using var host = new HeadlessHost(dataRoot: dataDir);
        log?.Attach();
        boot();
        if (cl.autoplay) return Autoplay(cl, host);
        // Without a frame limit, the loop in practice ends only when the game asks to quit; a
        // limit of 0 steps no frame.
        int frames = cl.frames ?? int.MaxValue;
        for (int i = 0; i < frames && !Application.IsQuitRequested; i++) host.Step();
        return 0;
    }

    private static int Autoplay(CommandLine cl, HeadlessHost host)
    {
        var pilot = new Levels.Autopilot(host);
        // The loading scene hands over to the main scene first.
        host.RunUntil(() => Game.GameManager.instance != null, 30f);
        // Plays one level unless told otherwise. The result only picks exit code 0 or 1; the
        // report is written either way.
        bool done = pilot.Play(cl.levels ?? 1);
        if (cl.reportPath != null)
        {
            var full = Path.GetFullPath(cl.reportPath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, pilot.ToJson());
        }
        Console.WriteLine($"Autoplay: {pilot.completedLevels} levels completed in {pilot.attempts.Count} attempts.");
        return done ? 0 : 1;
    }

    private static void WriteProblemsToConsole(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Console.Error.WriteLine($"{type}: {condition}");
    }
}

/// <summary>Every log message, one per line, prefixed by its kind.</summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;
    private bool _attached;

    public LogFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // An existing log is overwritten, and flushing after each write keeps earlier lines on
        // disk if the process dies.
        _writer = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    public void Attach()
    {
        // A second subscription would write every message twice.
        if (_attached) return;
        _attached = true;
        Application.logMessageReceived += Write;
    }

    private void Write(string condition, string stackTrace, LogType type)
    {
        // The lock keeps lines whole when messages come from several threads, and escaping line
        // feeds keeps a multi-line message on one line.
        lock (_writer)
            _writer.WriteLine($"{type}: {condition.Replace("\n", "\\n")}");
    }

    public void Dispose()
    {
        // Unsubscribing first stops later messages from reaching a closed writer; it does nothing
        // if Attach never ran.
        Application.logMessageReceived -= Write;
        _writer.Dispose();
    }
}
