using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Picking;
using Scooper.Stage;
using Scooper.Tools.Pilots;
using Scooper.Ui;

namespace Scooper.Tools.Soak;

/// <summary>
/// What a long run saw: every level with its gates, the scene's size at each level change, the managed memory,
/// and whatever went wrong. Kept apart from the behaviour that fills it, so it outlives the world.
/// </summary>
public sealed class SoakReport
{
    /// <summary>One gate's decision.</summary>
    public sealed class Gate
    {
        public int stage;
        public int goal;
        /// <summary>Balls the gate counted before it decided.</summary>
        public int collected;
        /// <summary>The score the stage brought, late balls of the gate before included.</summary>
        public int scored;
        public bool passed;
        /// <summary>Power-up pads the stage offered, and those the picker drove over.</summary>
        public int pads;
        public int padsTaken;
    }

    /// <summary>One try at a level: from its start, or from the stage a continue resumed at, to its end or a missed gate.</summary>
    public sealed class Attempt
    {
        public int level;
        /// <summary>1 for the first try at the level, then one more per restart or continue.</summary>
        public int attempt;
        public bool bonus;
        public int fromStage = 1;
        public List<Gate> gates = [];
        /// <summary>The picker drove on into the next level.</summary>
        public bool completed;
        /// <summary>Game time from the try's start to its end.</summary>
        public float seconds;
        public int pads => gates.Sum(g => g.pads);
        public int padsTaken => gates.Sum(g => g.padsTaken);
    }

    /// <summary>Failed tries in a row at one level after which a run gives up, as a player would.</summary>
    public const int FailedAttemptsBeforeGivingUp = 3;

    /// <summary>
    /// The scene at the start of a level, leaving out the levels' own contents, the overlay panels and the
    /// short-lived effects, which all come and go by design.
    /// </summary>
    public sealed class Sample
    {
        public int level;
        public int frame;
        public int objects;
        public int bodies;
        /// <summary>Everything, the levels included.</summary>
        public int allObjects;
        public int allBodies;
    }

    /// <summary>
    /// Memory is compared on runs of this many levels or more, from the reading after a quarter of them (taken
    /// once every stage template is cached) to the reading at the end.
    /// </summary>
    public const int MemoryCheckFrom = 100;
    public const double MemoryGrowthAllowed = 0.10;

    public int seed;
    /// <summary>Who played, when the autopilot did.</summary>
    public PilotSettings? pilot;
    public int? levelsAsked;
    public int levelsDone;
    public bool finished;
    public List<Attempt> levels = [];
    public List<Sample> samples = [];
    public int memoryFirstLevel;
    public long memoryFirst;
    public int memoryLastLevel;
    public long memoryLast;
    public int exceptions;
    public int errors;
    public List<string> firstProblems = [];
    public string? stalled;
    /// <summary>Set when the run gave up at a level it kept failing.</summary>
    public string? gaveUp;

    public int gatesPassed => levels.Sum(a => a.gates.Count(g => g.passed));
    public int gatesPlayed => levels.Sum(a => a.gates.Count);

    /// <summary>What went wrong, one line each; empty for a good run.</summary>
    public List<string> Judge()
    {
        var problems = new List<string>();
        if (exceptions > 0)
            problems.Add($"{exceptions} exception(s) were logged; the first: {firstProblems.FirstOrDefault() ?? "?"}");
        if (stalled != null) problems.Add(stalled);
        else if (gaveUp != null) problems.Add(gaveUp);
        else if (levelsAsked is int asked && levelsDone < asked)
            problems.Add($"the run ended after {levelsDone} of {asked} levels");
        // The first sample, before any level was played, may lack what the first play makes once for good.
        var reference = samples.Count > 1 ? samples[1] : null;
        if (reference != null)
            foreach (var s in samples.Skip(2))
            {
                if (s.objects == reference.objects && s.bodies == reference.bodies) continue;
                problems.Add($"the scene drifted: {s.objects} objects and {s.bodies} bodies at level {s.level}, " +
                             $"{reference.objects} and {reference.bodies} at level {reference.level}");
                break;
            }
        if (levelsDone >= MemoryCheckFrom && memoryFirst > 0 && memoryLast > memoryFirst * (1 + MemoryGrowthAllowed))
            problems.Add($"memory grew from {Mb(memoryFirst)} after level {memoryFirstLevel} to {Mb(memoryLast)} after level {memoryLastLevel}");
        return problems;
    }

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.0} MB";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(new
    {
        seed,
        pilot = pilot == null ? null : new { pilot.name, pilot.delay, pilot.aimError, pilot.sideSpeed },
        levelsAsked,
        levelsDone,
        finished,
        gaveUp,
        problems = Judge(),
        exceptions,
        errors,
        firstProblems,
        memory = new { firstLevel = memoryFirstLevel, first = memoryFirst, lastLevel = memoryLastLevel, last = memoryLast },
        samples,
        gatesPassed,
        gatesPlayed,
        levels,
    }, Json);
}
