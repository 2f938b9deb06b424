/*
 * Turns the process's arguments into one object of optional settings that Program.Main and its
 * helpers read while starting a run. Parse walks the array once, left to right; options that take
 * a value pull it through a local function that moves the same index on, and TryInt and TryFloat
 * check the numbers. The first bad argument ends the parse with a message and no object. Whether a
 * scene exists or a path can be used is left to StartChecks.Check, which Main calls afterwards.
 */
using System.Globalization;
using Scooper.Tools.Pilots;

namespace Scooper.Desktop;

/// <summary>The program's command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Chooses RunHeadless over the window in Program.Main; fpsCap, quality and screenshotPath
    /// reach the host only in the window's branch.
    /// </summary>
    public bool headless;
    /// <summary>
    /// Null sets no limit: a headless run then steps until a quit is requested.
    /// </summary>
    public int? frames;
    public string? dataDir;
    /// <summary>
    /// When null, Program's Boot does not call GameRandom.InitState.
    /// </summary>
    public int? seed;
    public string? logPath;
    public string? screenshotPath;
    /// <summary>
    /// Null starts Scenes.First. Naming a scene, even that one, also skips the art and physics
    /// warm-up and makes the frame statistics count from the first frame.
    /// </summary>
    public string? scene;
    /// <summary>
    /// Acted on only once the whole line has parsed, so --help followed by a misspelt option
    /// reports the misspelling.
    /// </summary>
    public bool help;
    public bool version;
    /// <summary>Keep the ad network offline: no ad loads, so none is ever ready.</summary>
    public bool adsOffline;
    /// <summary>Let the autopilot play, through the same pointer a player uses.</summary>
    public bool autoplay;
    /// <summary>End the run once this many levels are done.</summary>
    public int? levels;
    /// <summary>Write the run's report (levels, gates, object and body counts, memory) here as JSON.</summary>
    public string? reportPath;
    /// <summary>Write the frame times (simulation, drawing, whole), the time to the home screen and the peak memory here as JSON.</summary>
    public string? frameStatsPath;
    /// <summary>Play from this level on, whatever the save says (for designers and long runs).</summary>
    public int? startLevel;
    /// <summary>In the window, never more frames a second than this, to play as a slow machine does.</summary>
    public int? fpsCap;
    /// <summary>Which pilot plays (best, idle, sloppy, left or right); naming one lets the autopilot play.</summary>
    public string? pilot;
    /// <summary>A pilot's handicaps, in place of its own: reaction delay (s), aim error (units), sideways speed (units/s).</summary>
    public float? pilotDelay, pilotAimError, pilotSideSpeed;
    /// <summary>The drawing's quality rung for this run (0 to 3), or -1 to choose it from the frame times; null follows the setting.</summary>
    public int? quality;

    /// <summary>
    /// Kept by hand, apart from the switch in Parse: an option added, renamed or given other limits
    /// there has to be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Scooper [options]

          --headless           run without a window (a stepped clock of 1/60 s a frame)
          --frames N           run N frames, then quit as the window's close button would
          --data-dir PATH      keep the save file and the stored settings under PATH
          --seed N             seed the game's random numbers
          --log PATH           write every log message to PATH, one per line, prefixed by its kind
          --screenshot PATH    in the window, save a PNG of the last frame before quitting
          --scene NAME         start in the named scene instead of the first one
          --ads-offline        keep the ad network offline (as SCOOPER_ADS_OFFLINE=1 does)
          --autoplay           let the autopilot play (in the window, or with --headless)
          --pilot NAME         who plays, as --autoplay does: best (the autopilot), idle (starts each run and
                               never steers), sloppy (the autopilot with a reaction delay of 0.4 s, an aim
                               0.4 off and at most 3 units/s sideways), left or right (steers once to that
                               edge of the road and stays there)
          --pilot-delay S      the pilot's reaction delay in seconds (0 to 5)
          --pilot-aim-error U  how far off its aim may be across the road (0 to 4), drawn from the seed anew
                               about every second
          --pilot-side-speed V its fastest sideways speed in units a second (above 0, up to 10)
          --levels N           quit once N levels are done (1 or more)
          --start-level N      play from level N on (1 or more), whatever the save says; the save then
                               keeps that level
          --report PATH        write a JSON report of the run to PATH: who played, per level the balls
                               delivered against each gate's goal and the pads offered and taken, the live
                               objects and physics bodies, the managed memory;
                               the exit code is 3 when the run went wrong (an exception, a leak, a stall)
          --frame-stats PATH   write to PATH as JSON: each frame's milliseconds (median, p90, p99, max) of the
                               simulation, the drawing and the whole frame, counted from the home screen on
                               (the autopilot's and the run report's own work is left out of the simulation
                               and given apart); the time from start to the first frame of the home screen;
                               the peak memory
          --fps-cap N          in the window, draw at most N frames a second (1 or more), as a slow machine would
          --quality N|auto     draw at quality rung N for this run (0 lowest, 3 the full look), or choose it from
                               the first seconds' frame times (auto), whatever the stored setting says
          --help               show this text
          --version            show the game's version
        """;

    /// <summary>Reads the arguments; on a bad one, <paramref name="error"/> says which and the result is null.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        // A repeated option overwrites its earlier value: --levels 2 --levels 5 leaves 5.
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Moves the loop's own index on, so the value is not read again as an argument. A
                // next word that starts with two dashes counts as an option: --log --headless
                // gives null and the error for --log, while --seed -5 gives -5.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": cl.headless = true; break;
                case "--help" or "-h": cl.help = true; break;
                case "--version": cl.version = true; break;
                case "--ads-offline": cl.adsOffline = true; break;
                case "--autoplay": cl.autoplay = true; break;
                case "--pilot":
                    cl.pilot = Value();
                    // Parsed here just to refuse a bad name early; the string is kept, and
                    // AttachRunParts parses it again for the kind.
                    if (!PilotSettings.TryParse(cl.pilot, out _)) { error = "--pilot needs best, idle, sloppy, left or right"; return null; }
                    cl.autoplay = true;
                    break;
                // The three handicaps do not turn the autopilot on; AttachRunParts reads them only
                // when autoplay is set. Their upper limits are constants, but the messages spell
                // the numbers out, so change both together.
                case "--pilot-delay":
                    if (!TryFloat(Value(), 0f, PilotSettings.MaxDelay, out float pd)) { error = "--pilot-delay needs seconds from 0 to 5"; return null; }
                    cl.pilotDelay = pd; break;
                case "--pilot-aim-error":
                    if (!TryFloat(Value(), 0f, PilotSettings.MaxAimError, out float pa)) { error = "--pilot-aim-error needs road units from 0 to 4"; return null; }
                    cl.pilotAimError = pa; break;
                case "--pilot-side-speed":
                    // TryFloat's lower bound is inclusive, so zero passes it and needs the extra
                    // test: 0.5 is taken, 0 is refused.
                    if (!TryFloat(Value(), 0f, Picking.Picker.MaxSideSpeed, out float ps) || ps <= 0f) { error = "--pilot-side-speed needs units a second above 0, up to 10"; return null; }
                    cl.pilotSideSpeed = ps; break;
                // Like --report, this makes AttachRunParts add a SoakRun, so the run is judged and
                // can exit with 3 even when no report is written.
                case "--levels":
                    if (!TryInt(Value(), 1, out int l)) { error = "--levels needs a whole number of levels (1 or more)"; return null; }
                    cl.levels = l; break;
                case "--start-level":
                    if (!TryInt(Value(), 1, out int sl)) { error = "--start-level needs a whole level number (1 or more)"; return null; }
                    cl.startLevel = sl; break;
                case "--fps-cap":
                    if (!TryInt(Value(), 1, out int cap)) { error = "--fps-cap needs a whole number of frames a second (1 or more)"; return null; }
                    cl.fpsCap = cap; break;
                case "--report":
                    cl.reportPath = Value();
                    // A missing value arrives as null and fails the same test as a blank one.
                    if (string.IsNullOrWhiteSpace(cl.reportPath)) { error = "--report needs a file path"; return null; }
                    break;
                case "--frame-stats":
                    cl.frameStatsPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.frameStatsPath)) { error = "--frame-stats needs a file path"; return null; }
                    break;
                case "--quality":
                    var q = Value();
                    // A typed -1 is refused by the minimum of 0, so only the exact word auto gives
                    // -1. TryInt has no upper bound, hence the separate test against 3.
                    if (q == "auto") cl.quality = -1;
                    else if (TryInt(q, 0, out int rung) && rung <= 3) cl.quality = rung;
                    else { error = "--quality needs a rung from 0 to 3, or auto"; return null; }
                    break;
                case "--frames":
                    // Zero is allowed: a headless run then boots its scene and leaves without
                    // stepping a frame.
                    if (!TryInt(Value(), 0, out int f)) { error = "--frames needs a whole number of frames (0 or more)"; return null; }
                    cl.frames = f; break;
                case "--seed":
                    // The lowest int as minimum lets negative seeds through. Program.Main searches
                    // the raw arguments for the same spelling before parsing, so rename it in both
                    // places.
                    if (!TryInt(Value(), int.MinValue, out int s)) { error = "--seed needs a whole number"; return null; }
                    cl.seed = s; break;
                case "--data-dir":
                    cl.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--log":
                    cl.logPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.logPath)) { error = "--log needs a file path"; return null; }
                    break;
                case "--screenshot":
                    cl.screenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.screenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--scene":
                    cl.scene = Value();
                    if (string.IsNullOrWhiteSpace(cl.scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                default:
                    // A value must be its own word: --frames=10 is an unknown option, and the 6 in
                    // --seed 5 6 is an unexpected argument.
                    error = a.StartsWith('-')
                        ? $"unknown option '{a}' (try --help)"
                        : $"unexpected argument '{a}' (try --help)";
                    return null;
            }
        }
        return cl;
    }

    /// <summary>
    /// The invariant culture reads 0.4 alike whatever the machine's decimal sign. NaN and Infinity
    /// parse as floats, so IsFinite turns them away. The out value can be set even on false, as
    /// with 7 against a maximum of 5; use it only on true.
    /// </summary>
    private static bool TryFloat(string? s, float min, float max, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= min && value <= max;

    /// <summary>
    /// Fractions, exponents and numbers beyond int's range fail: 1.5, 1e3 and 3000000000 all return
    /// false.
    /// </summary>
    private static bool TryInt(string? s, int min, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}
