/*
 * Measures difficulty by playing levels headless in many child processes and summing up their JSON
 * reports. Run splits the work into chunks and has Spawn start this same program for each, where
 * RunOne plays the levels and writes a report. Back in the parent, Read turns the reports into one
 * GateResult per gate, which Table and Plot group by pilot and level, and Document wraps the table
 * in Markdown. Parent and child share only the command line, the exit code and the report file, so
 * an option or JSON property must change on both sides together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Scooper.Ads.Network;
using Scooper.Game;
using Scooper.Tools.Pilots;
using Scooper.Tools.Soak;
using Scooper.Ui;

namespace Scooper.Bench;

/// <summary>
/// The difficulty curve, measured: plays chosen levels with each pilot over a few seeds, one process per pilot,
/// seed and band of levels, several at once, and prints counter/goal per gate by band, the share of gates passed
/// and of levels completed, and the share of pads taken; it also draws counter/goal by level for each pilot.
/// <c>dotnet run -c Release --project bench/Scooper.Bench -- --curve [--levels 1-100] [--seeds 1,2,3]
/// [--pilots best,idle,sloppy,left,right] [--jobs 6] [--out docs]</c> writes <c>levels.md</c> and <c>levels.png</c> there.
/// Each level counts its first pass: a failed gate is continued from the next stage as a free continue would, a
/// failed last gate goes on to the next level, so every gate of every level is played once and no pilot is
/// stopped by a level it cannot pass.
/// </summary>
public static class CurveReport
{
    /// <summary>The rows of the table: the teaching levels, then ever longer stretches; bonus levels apart.</summary>
    public static readonly (int from, int to)[] Bands = [(1, 2), (3, 10), (11, 20), (21, 40), (41, 100), (101, 200)];

    /// <summary>Levels one process plays at most, so the work spreads over the jobs.</summary>
    private const int ChunkLevels = 20;

    /// <summary>
    /// Returns 0 only when every chunk left a report. A chunk that reports problems is named in the
    /// progress lines but still counts as present, and its gates go into the table.
    /// </summary>
    public static int Run(string[] args)
    {
        int first = 1, last = 100, jobs = 6;
        var seeds = new List<int> { 1, 2, 3 };
        var pilots = new List<PilotKind> { PilotKind.Best, PilotKind.Idle, PilotKind.Sloppy, PilotKind.Left, PilotKind.Right };
        string outDir = "docs";
        var handicaps = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Handicaps are kept as raw text, name then value, because the parent only hands
                // them on; the child parses them in RunOne.
                case "--pilot-delay" or "--pilot-aim-error" or "--pilot-side-speed":
                    handicaps.Add(args[i]);
                    handicaps.Add(args[++i]);
                    break;
                case "--levels":
                    // A single number works as well as a range: "7" splits into one part, which is
                    // both the first and the last, so only level 7 is played.
                    var parts = args[++i].Split('-');
                    first = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    last = int.Parse(parts[^1], CultureInfo.InvariantCulture);
                    break;
                case "--seeds": seeds = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))]; break;
                case "--pilots":
                    pilots = [.. args[++i].Split(',').Select(p => PilotSettings.TryParse(p, out var k) ? k : throw new ArgumentException($"no pilot {p}"))];
                    break;
                case "--jobs": jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--out": outDir = args[++i]; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (first < 1 || last < first) throw new ArgumentException("--levels needs FIRST-LAST, 1 or more");

        // Rebuilt from the parsed values, so defaults that were not typed are spelled out too and
        // a reader of the document can repeat the run. The output folder is left out, as it does
        // not affect the figures.
        var command = $"dotnet run -c Release --project bench/Scooper.Bench -- --curve --levels {first}-{last} --seeds {string.Join(',', seeds)} --pilots {string.Join(',', pilots.Select(PilotSettings.Name))} --jobs {jobs}" +
                      string.Concat(handicaps.Select(h => " " + h));
        // Holds the children's reports, and goes in the finally below, so everything wanted from
        // them must be read before the try block ends.
        var work = Directory.CreateTempSubdirectory("scooper-curve-").FullName;
        var watch = Stopwatch.StartNew();
        try
        {
            // Pilot, seed and first level together make each report's name unique, so children
            // running side by side never write to the same file. With the defaults there are 7
            // chunks for each of 5 pilots and 3 seeds, which makes 105 runs.
            var runs = pilots.SelectMany(pilot => seeds.SelectMany(seed => Chunks(first, last).Select(c =>
                new Chunk(pilot, seed, c.from, c.to, Path.Combine(work, $"{PilotSettings.Name(pilot)}-{seed}-{c.from}.json"))))).ToList();
            Console.WriteLine($"{runs.Count} runs of up to {ChunkLevels} levels, {jobs} at a time");
            int done = 0;
            // ToArray below starts every task at once, but each waits here before it spawns, so no
            // more than the chosen number of children run together.
            using var gate = new SemaphoreSlim(jobs);
            var tasks = runs.Select(async r =>
            {
                await gate.WaitAsync();
                try
                {
                    var (code, error) = await Spawn(r, handicaps);
                    // Tasks finish on different threads, so the count is raised atomically, and
                    // the returned value is printed rather than the shared one, which may have
                    // moved on.
                    int n = Interlocked.Increment(ref done);
                    Console.WriteLine($"  {n}/{runs.Count} {PilotSettings.Name(r.pilot)} seed {r.seed} levels {r.from}-{r.to}" +
                                      (code == 0 ? "" : $": exit {code} {error}") + $" ({watch.Elapsed.TotalSeconds:0} s)");
                }
                finally { gate.Release(); }
            }).ToArray();
            // Blocks until all tasks have ended. An exception from any of them is thrown here, so
            // no table or document is written then.
            Task.WaitAll(tasks);

            // Chunks without a report are passed over, so one crashed child costs only its own
            // levels. ToList reads the files now, while the work folder still exists.
            var gates = runs.Where(r => File.Exists(r.report)).SelectMany(Read).ToList();
            var table = Table(gates, pilots);
            Console.WriteLine();
            Console.Write(table);
            Directory.CreateDirectory(outDir);
            Plot(gates, pilots, Path.Combine(outDir, "levels.png"));
            File.WriteAllText(Path.Combine(outDir, "levels.md"), Document(table, command, seeds, first, last, watch.Elapsed, pilots));
            Console.WriteLine($"wrote {Path.Combine(outDir, "levels.md")} and levels.png in {watch.Elapsed.TotalMinutes:0.0} min");
            return runs.All(r => File.Exists(r.report)) ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be removed is left behind, so that it does not hide the result
            // or an earlier exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One child's share of the work: the levels from and to are both included, and report is the
    /// path where the child writes and the parent reads.
    /// </summary>
    private sealed record Chunk(PilotKind pilot, int seed, int from, int to, string report);

    /// <summary>The levels split at the bands' edges and into pieces of at most <see cref="ChunkLevels"/>.</summary>
    private static IEnumerable<(int from, int to)> Chunks(int first, int last)
    {
        int at = first;
        while (at <= last)
        {
            // Finds the band that holds the level. First throws when there is none, so levels can
            // only be asked for up to the end of the last band, 200.
            int bandEnd = Bands.First(b => at <= b.to).to;
            // The nearest of three ends wins. Levels 1 to 100 give 1-2, 3-10, 11-20, 21-40, 41-60,
            // 61-80 and 81-100: the band 41-100 is cut by the chunk size, the others by their own
            // edge. Thus no chunk spans two bands.
            int end = Math.Min(Math.Min(last, bandEnd), at + ChunkLevels - 1);
            yield return (at, end);
            at = end + 1;
        }
    }

    /// <summary>
    /// Runs one chunk in a child process and returns its exit code with a short error text. Code 4
    /// is set here and not by the child: it marks a child that exited with 0 but listed problems in
    /// its report.
    /// </summary>
    private static async Task<(int code, string error)> Spawn(Chunk r, List<string> handicaps)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument; a native launcher already knows its own.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(CurveReport).Assembly.Location);
        foreach (var a in new[] { "--curve-run", "--pilot", PilotSettings.Name(r.pilot), "--seed", $"{r.seed}", "--from", $"{r.from}", "--to", $"{r.to}", "--report", r.report })
            psi.ArgumentList.Add(a);
        // The handicaps tune the sloppy pilot only: the best one stays the best.
        if (r.pilot == PilotKind.Sloppy) foreach (var h in handicaps) psi.ArgumentList.Add(h);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. If they were read only after the exit, a
        // child that filled one would block on writing and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        var err = (await stderr).Trim();
        _ = await stdout;
        // A run that stopped short says why in its report.
        if (p.ExitCode == 0 && File.Exists(r.report))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(r.report));
            var problems = json.RootElement.GetProperty("problems").EnumerateArray().Select(x => x.GetString()).ToList();
            if (problems.Count > 0) return (4, string.Join("; ", problems));
        }
        // Only the first 300 characters are kept, as the text goes into a progress line.
        return (p.ExitCode, err.Length > 300 ? err[..300] : err);
    }

    // One process --------------------------------------------------------------------------------

    /// <summary>
    /// One pilot and seed over levels FROM to TO, headless on the stepped clock, each level's gates played once:
    /// <c>--curve-run --pilot NAME --seed N --from A --to B --report PATH</c>.
    /// </summary>
    public static int RunOne(string[] args)
    {
        string pilotName = "best", report = "curve.json";
        int seed = 1, from = 1, to = 1;
        // Null means that the option was not given, which PilotSettings.For must be able to tell
        // from a value of 0.
        float? delay = null, aimError = null, sideSpeed = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--pilot-delay": delay = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--pilot-aim-error": aimError = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--pilot-side-speed": sideSpeed = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--pilot": pilotName = args[++i]; break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--from": from = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--to": to = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--report": report = args[++i]; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (!PilotSettings.TryParse(pilotName, out var kind)) throw new ArgumentException($"no pilot {pilotName}");
        var pilot = PilotSettings.For(kind, delay, aimError, sideSpeed);

        // Each run gets a data folder of its own, so children running at the same time share no
        // stored data and none starts from what another left.
        var dir = Directory.CreateTempSubdirectory("scooper-curve-run-").FullName;
        try
        {
            using var host = new HeadlessHost(dataRoot: dir, seed: seed);
            AdNetwork.current.options.offline = true;
            // Set before the scene loads, so that the game finds it on starting. It is static and
            // outlives the host, hence the reset in the finally.
            GameManager.startLevel = from;
            Scenes.RegisterAll();
            SceneManager.LoadSceneNow(Scenes.Main);
            var parts = new GameObject("Run");
            // Keeps the pilot and the recorder alive when a scene load clears the other objects;
            // losing them would end both the steering and the report.
            Component.DontDestroyOnLoad(parts);
            parts.AddComponent<Autopilot>().Apply(pilot, seed);
            var soak = parts.AddComponent<SoakRun>();
            // Both ends are played, hence the 1: levels 21 to 40 make 20.
            soak.levels = to - from + 1;
            soak.giveUpAfter = int.MaxValue;
            soak.report.pilot = pilot;

            int handled = 0;
            // A ceiling on the loop in case nothing ever asks to quit: 5,400 frames a level, so
            // 108,000 for a chunk of 20. The cast comes first so that the product is worked out as
            // a long.
            long frames = (long)(to - from + 1) * 90 * 60;
            for (long frame = 0; frame < frames && !Application.IsQuitRequested; frame++)
            {
                host.Step();
                var game = GameManager.instance;
                if (game?.ui == null) continue;
                // Counts all failed gates recorded so far, not just new ones. Comparing it with
                // handled makes the loop act once per failure: the Game Over screen can stay up
                // for several frames, and without the check each of them would continue or skip
                // again.
                int failed = soak.report.levels.Sum(a => a.gates.Count(g => !g.passed));
                if (failed == handled || !Shown(game, ScreenTemplates.GameOver)) continue;
                handled = failed;
                // The first pass goes on: the next stage as after a continue, or the next level after the last gate.
                if (game.stage < 3 && game.currentLevel is { isBonus: false }) game.ContinueGame();
                else
                {
                    game.level++;
                    game.RestartGame();
                }
            }
            // Also reached when the frame ceiling ends the loop, so the levels played until then
            // still reach the parent.
            File.WriteAllText(report, soak.report.ToJson());
            return 0;
        }
        finally
        {
            GameManager.startLevel = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looks only at the direct children of the UI root, and takes a screen as shown when the child
    /// of that name is itself active.
    /// </summary>
    private static bool Shown(GameManager game, string screen)
    {
        foreach (var t in game.ui.transform.GetChildren())
            if (t.gameObject.activeSelf && t.gameObject.name == screen) return true;
        return false;
    }

    // The figures --------------------------------------------------------------------------------

    /// <summary>One gate's first pass: the level, whether the level was passed at its first try, the pads.</summary>
    public sealed record GateResult(PilotKind pilot, int seed, int level, bool bonus, int stage, int goal, int collected, bool passed,
        bool levelCompleted, int pads, int padsTaken)
    {
        /// <summary>
        /// The cast avoids whole-number division: 30 collected for a goal of 20 gives 1.5, not 1.
        /// Read drops gates without a positive goal, so the divisor is above zero for its results.
        /// </summary>
        public double ratio => (double)collected / goal;
    }

    /// <summary>
    /// Yields one result for each stage of each level in the chunk, whichever try it was played in.
    /// It runs lazily, so the report must exist until the caller has gone through the results.
    /// </summary>
    private static IEnumerable<GateResult> Read(Chunk r)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(r.report));
        // Tries at levels outside the chunk are dropped: those levels belong to another chunk and
        // would otherwise be counted twice.
        var tries = json.RootElement.GetProperty("levels").EnumerateArray()
            .Where(t => t.GetProperty("level").GetInt32() is var l && l >= r.from && l <= r.to)
            .GroupBy(t => t.GetProperty("level").GetInt32());
        foreach (var level in tries)
        {
            var all = level.ToList();
            bool bonus = all[0].GetProperty("bonus").GetBoolean();
            var firstTry = all.First(t => t.GetProperty("attempt").GetInt32() == 1);
            var firstGates = firstTry.GetProperty("gates").EnumerateArray().Where(g => g.GetProperty("goal").GetInt32() > 0).ToList();
            // The count matters as much as the passes: a try that ended after two gates has not
            // completed a level of three, and All is true for an empty list.
            bool completed = firstGates.Count == (bonus ? 1 : 3) && firstGates.All(g => g.GetProperty("passed").GetBoolean());
            // Stages already taken for this level, over all its tries. If stage 1 turns up again
            // in a later try, the earlier result stands, while a stage 3 first reached in that
            // later try is still added.
            var seen = new HashSet<int>();
            foreach (var t in all)
                foreach (var g in t.GetProperty("gates").EnumerateArray())
                {
                    int goal = g.GetProperty("goal").GetInt32(), stage = g.GetProperty("stage").GetInt32();
                    // The goal is tested first, so an entry without a goal does not use up its
                    // stage and a later real one can still count.
                    if (goal <= 0 || !seen.Add(stage)) continue;
                    yield return new GateResult(r.pilot, r.seed, level.Key, bonus, stage, goal, g.GetProperty("collected").GetInt32(),
                        g.GetProperty("passed").GetBoolean(), completed, g.GetProperty("pads").GetInt32(), g.GetProperty("padsTaken").GetInt32());
                }
        }
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 0.8, 1.2, 1.4 and
    /// 2.0 give 1.3. An empty input gives NaN instead of throwing.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// A whole of zero gives a dash, as when no pads were offered, so it is not mistaken for 0 %.
    /// Otherwise 2 of 3 gives 67 %.
    /// </summary>
    private static string Pct(int part, int whole) => whole == 0 ? "–" : $"{100.0 * part / whole:0} %";

    /// <summary>The table by band, a row per pilot: counter/goal per gate (median, lowest), gates passed, levels completed at the first try, pads taken.</summary>
    public static string Table(List<GateResult> gates, IReadOnlyList<PilotKind> pilots)
    {
        var w = new StringBuilder();
        w.AppendLine("| levels | pilot | counter/goal median | lowest | gates passed | levels completed | pads taken |");
        w.AppendLine("|---|---|---:|---:|---:|---:|---:|");
        // Each row is a name and a test. The band tests refuse bonus levels, so a gate falls into
        // its band or the bonus row but never both. The cast gives the first lambda a type, which
        // the appended one then takes on.
        var rows = Bands.Select(b => ($"{b.from}–{b.to}", (Func<GateResult, bool>)(g => !g.bonus && g.level >= b.from && g.level <= b.to)))
            .Append(("bonus", g => g.bonus));
        foreach (var (name, inBand) in rows)
            foreach (var pilot in pilots)
            {
                var band = gates.Where(g => g.pilot == pilot && inBand(g)).ToList();
                // A pilot without gates in the band gets no row; Min would throw on the empty
                // list.
                if (band.Count == 0) continue;
                // Gates are grouped back into levels, with each seed counted apart: one normal
                // level played fully with three seeds is nine gates but three levels. Every gate
                // of a group carries the same levelCompleted, so the first one speaks for all.
                var levels = band.GroupBy(g => (g.seed, g.level)).ToList();
                // Pads are summed over the band before dividing, so a gate that offers many weighs
                // more than one that offers few.
                w.AppendLine($"| {name} | {PilotSettings.Name(pilot)} | {Median(band.Select(g => g.ratio)):0.00} | {band.Min(g => g.ratio):0.00} | " +
                             $"{Pct(band.Count(g => g.passed), band.Count)} | {Pct(levels.Count(l => l.First().levelCompleted), levels.Count)} | " +
                             $"{Pct(band.Sum(g => g.padsTaken), band.Sum(g => g.pads))} |");
            }
        return w.ToString();
    }

    /// <summary>
    /// Fixed by pilot and not by position, so a pilot keeps its colour whichever others are
    /// plotted. A kind missing here is drawn in grey.
    /// </summary>
    private static readonly Dictionary<PilotKind, ScottPlot.Color> Colours = new()
    {
        [PilotKind.Best] = ScottPlot.Color.FromHex("#1f77b4"),
        [PilotKind.Idle] = ScottPlot.Color.FromHex("#d62728"),
        [PilotKind.Sloppy] = ScottPlot.Color.FromHex("#ff7f0e"),
        [PilotKind.Left] = ScottPlot.Color.FromHex("#2ca02c"),
        [PilotKind.Right] = ScottPlot.Color.FromHex("#9467bd"),
    };

    /// <summary>Counter/goal by level for each pilot (the median of the level's gates over the seeds), with the goal at 1.</summary>
    public static void Plot(List<GateResult> gates, IReadOnlyList<PilotKind> pilots, string path)
    {
        var plot = new ScottPlot.Plot();
        foreach (var pilot in pilots)
        {
            var colour = Colours.GetValueOrDefault(pilot, ScottPlot.Colors.Gray);
            // Each group mixes all seeds, so a normal level played fully with three seeds gives
            // the median of nine ratios. The sorting matters because the line joins its points in
            // the order given.
            var byLevel = gates.Where(g => g.pilot == pilot).GroupBy(g => g.level).OrderBy(l => l.Key).ToList();
            var normal = byLevel.Where(l => !l.First().bonus).ToList();
            var bonus = byLevel.Where(l => l.First().bonus).ToList();
            if (normal.Count > 0)
            {
                var line = plot.Add.Scatter(normal.Select(l => (double)l.Key).ToArray(), normal.Select(l => Median(l.Select(g => g.ratio))).ToArray());
                line.LegendText = PilotSettings.Name(pilot);
                line.Color = colour;
                line.MarkerSize = 3;
                line.LineWidth = 1.5f;
            }
            if (bonus.Count > 0)
            {
                // Bonus levels are rewards far above the rest: marks alone, so the line follows the normal levels.
                var marks = plot.Add.Scatter(bonus.Select(l => (double)l.Key).ToArray(), bonus.Select(l => Median(l.Select(g => g.ratio))).ToArray());
                marks.Color = colour;
                marks.LineWidth = 0;
                marks.MarkerSize = 7;
                marks.MarkerShape = ScottPlot.MarkerShape.OpenDiamond;
                // The line already names the pilot in the legend, so the diamonds do so only when
                // there is no line.
                if (normal.Count == 0) marks.LegendText = PilotSettings.Name(pilot);
            }
        }
        var goal = plot.Add.HorizontalLine(1);
        goal.Color = ScottPlot.Colors.Black;
        goal.LinePattern = ScottPlot.LinePattern.Dashed;
        goal.LegendText = "goal";
        plot.Title("Counter over goal by level (median of each level's gates over the seeds)");
        plot.XLabel("level");
        plot.YLabel("counter / goal");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        // The fallback of 3 covers a run with only bonus levels or no gates, where Max would
        // throw.
        double top = gates.Where(g => !g.bonus).Select(g => g.ratio).DefaultIfEmpty(3).Max();
        // Keeps the top of the axis between 2 and 4, so the goal line at 1 stays in view. A
        // highest ratio of 1.5 gives 2, 3 gives 3.15, and 5 gives 4, which leaves the highest
        // points outside the picture.
        plot.Axes.SetLimitsY(0, Math.Clamp(top * 1.05, 2, 4));
        plot.SavePng(path, 1200, 600);
    }

    private static string Count(int n) => n switch { 1 => "one pilot", 2 => "two pilots", 3 => "three pilots", 4 => "four pilots", 5 => "five pilots", _ => $"{n} pilots" };

    /// <summary>
    /// Each text is a Markdown list item; the two spaces after the line break in the sloppy one
    /// keep its second line inside the item. A new pilot kind needs its own arm, or it would be
    /// described as the right one.
    /// </summary>
    private static string Describe(PilotKind pilot) => pilot switch
    {
        PilotKind.Best => "- `best`: the autopilot, planning the richest path it can steer.",
        PilotKind.Idle => "- `idle`: a player who starts each run and never steers.",
        PilotKind.Sloppy => "- `sloppy`: the autopilot with a reaction delay of 0.4 s, an aim up to 0.4 off (drawn anew about every second)\n  and at most 3 units/s sideways.",
        PilotKind.Left => "- `left`: a player who steers once, to the road's left edge, and holds it to the tunnel.",
        _ => "- `right`: the same at the right edge.",
    };

    /// <summary>
    /// Only the values in braces follow the run; the prose around them is fixed and has to be
    /// edited by hand when the game or the pilots change. The table ends with its own line break,
    /// which leaves the blank line that Markdown needs before the picture. The command keeps four
    /// spaces after the common indent is stripped, so it shows as a code block.
    /// </summary>
    private static string Document(string table, string command, List<int> seeds, int first, int last, TimeSpan took, IReadOnlyList<PilotKind> pilots) => $"""
        # The difficulty curve

        Each gate's counter over its goal, played headless by {Count(pilots.Count)} over levels {first} to {last} with seeds {string.Join(", ", seeds)}:

        {string.Join("\n", pilots.Select(Describe))}

        {table}
        ![Counter over goal by level for each pilot](levels.png)

        ## How to read it

        - The counter is the gate's own count: every landing on it, so a ball counts about 1.5 times. Below 1 the gate
          stays shut.
        - Each level counts its first pass. A failed gate is continued from the next stage (as a free continue would),
          a failed last gate goes on to the next level, so every pilot plays every gate of every level once and a level
          it cannot pass does not end its run.
        - *median* and *lowest* are over the band's gates (all seeds); *gates passed* over the gates played; *levels
          completed* is the share of levels whose three gates (one on a bonus level) all opened at the first try;
          *pads taken* is the pads the picker drove over against those its stages offered.
        - Bonus levels (every fifth) are their own row and are left out of the bands. The picture shows the median of
          each level's gates over the seeds; bonus levels are the diamonds (most lie above the chart).
        - The pilots decline every video, so they win no reward and every random pad below level 50 is the double blades.

        ## Stages laid out for steering

        From level 3 on the centre lane holds a small share of a gate's goal; the rest lies in side lanes, in pairs of
        clusters that ask for a choice, in sweeps from edge to edge, with pads off the straight line and drones over
        a side lane. Neither edge holds a level either: one of each pair is the richer, and the richer side changes
        within the level, so a picker held at one edge misses a gate in almost every level:

        | Early: level 3, stage 2 | Middle: level 43, stage 1 | Late: level 51, stage 3 |
        |---|---|---|
        | ![Early](screens/curve-early.png) | ![Middle](screens/curve-middle.png) | ![Late](screens/curve-late.png) |

        ## For a designer

        - `dotnet run -c Release --project bench/Scooper.Bench -- --stages --static [Stages/31 …]` prints, without playing,
          what each use of a template offers a picker driving straight down the middle (its mouth, wider after a pad on
          that lane, its share of each drone's flight) and the best steered path (the scoop's walls kept on the road), in
          the counter's units, marking the uses whose idle lane reaches the goal from level 3 on or whose best path misses
          the planned margin (1.6 early to 1.15 late, 2 on bonus levels). `CurveContentTests` hold the same figures.
        - `-- --stages --watch Stages/31` plays the template at its first use from level 3 on (or `--level N`) with the
          five pilots each time its file is saved, and prints that gate's counter over its goal for each, in seconds.

        Made by (about {took.TotalMinutes:0} minutes on a shared 15-core machine; each process plays one pilot and seed
        over up to {ChunkLevels} levels, from their first with `--start-level`):

            {command}

        """;
}
