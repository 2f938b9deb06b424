/*
 * Runs the program inside the test process with arguments it cannot use and checks its exit code
 * and what it writes to stderr. Run swaps Console.Error for a buffer during the call and returns
 * the code with the non-empty lines. Unusable paths and scenes end with 2, a data folder already
 * in use with 1, and a report that cannot be saved still ends with 0.
 */
using Engine.Core;
using Scooper.Desktop;
using Scooper.Game;
using Scooper.Tools.Soak;

namespace Scooper.Tests;

/// <summary>What the program says, and how it ends, when what it is given cannot be used.</summary>
public class StartChecksTests
{
    private static (int code, string[] lines) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The tuple is evaluated from left to right, so Main has finished before the buffer is
        // read.
        try { return (Program.Main(args), err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)); }
        finally { Console.SetError(old); }
    }

    /// <summary>
    /// Uses a real file where a folder is needed, a real folder where a file is needed, and a name
    /// of 300 characters, longer than common file systems allow. Scene names are case-sensitive, so
    /// "main" is unknown.
    /// </summary>
    public static TheoryData<string, string> BadPaths()
    {
        var file = Path.GetTempFileName();
        var folder = Directory.CreateTempSubdirectory("scooper-paths-").FullName;
        var longName = Path.Combine(folder, new string('a', 300));
        return new()
        {
            { $"--data-dir /proc/1/x", "--data-dir" },
            { $"--data-dir {file}/x", "--data-dir" },
            { $"--data-dir {file}", "--data-dir" },
            { $"--data-dir {longName}", "--data-dir" },
            { $"--log {folder}", "--log" },
            { $"--log {file}/x.log", "--log" },
            { $"--report {folder}", "--report" },
            { $"--report {longName}/r.json", "--report" },
            { $"--frame-stats {folder}", "--frame-stats" },
            { $"--screenshot {file}/s.png", "--screenshot" },
            { "--scene NoSuchScene", "NoSuchScene" },
            { "--scene main", "main" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_or_scene_that_cannot_be_used_is_one_line_and_exit_2(string args, string named)
    {
        var dataDir = Directory.CreateTempSubdirectory("scooper-start-").FullName;
        // Rows about other options get a fresh data folder, so that only the named argument can be
        // the cause.
        var all = args.StartsWith("--data-dir") ? args.Split(' ') : [.. args.Split(' '), "--data-dir", dataDir];
        var (code, lines) = Run(["--headless", "--frames", "1", .. all]);
        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("Scooper: ", line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void A_second_copy_on_one_data_folder_says_so_and_exits_1_and_the_folder_is_free_once_the_first_is_gone()
    {
        var dataDir = Directory.CreateTempSubdirectory("scooper-start-").FullName;
        // The lock file is named after the program, as the program names itself.
        Paths.Use(Program.App);
        // The lock is held until the block ends; the same command then succeeds below.
        using (DataFolderLock.TryTake(dataDir, out _, out _))
        {
            var (code, lines) = Run("--headless", "--frames", "1", "--data-dir", dataDir);
            Assert.Equal(1, code);
            Assert.Contains("another copy", Assert.Single(lines));
            Assert.False(File.Exists(Path.Combine(dataDir, Global.DB_FILE)), "the second copy never touched the save");
        }
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", dataDir).code);
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_goes_to_stderr_whole()
    {
        var folder = Directory.CreateTempSubdirectory("scooper-report-").FullName;
        var report = new SoakReport { seed = 7, levelsDone = 3 };
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // A folder is passed as the report's path, so writing it as a file must fail.
        try { Assert.Equal(0, Program.Finish(report, folder)); }
        finally { Console.SetError(old); }

        var text = err.ToString();
        Assert.StartsWith($"Scooper: the report could not be written to {folder}", text);
        // The JSON starts at the first brace, after the message and the path.
        var json = text[text.IndexOf('{')..];
        Assert.Equal(report.ToJson().Trim(), json.Trim());
    }
}
