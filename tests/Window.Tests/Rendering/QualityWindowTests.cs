/*
 * Starts the real window with a stored quality setting, and sometimes a --quality argument, and
 * reads from the frame statistics which rung it drew at.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Window.Tests;

public sealed class QualityWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-quality-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // The settings panel's stored value, and the command line over it for one run.
    [WindowTheory]
    [InlineData("1", null, 1)]
    [InlineData("2", "0", 0)]
    [InlineData("9", "3", 3)]
    public void The_window_draws_at_the_rung_the_setting_or_the_command_line_asks_for(string stored, string? forced, int expected)
    {
        Assert.True(display.Display != null, display.Problem);
        // Written before the start, into the folder passed as --data-dir.
        File.WriteAllText(Path.Combine(_data, "settings.ini"), $"# Scooper settings\nquality={stored}\n");
        var stats = Path.Combine(_data, "frames.json");
        var args = new List<string> { "--data-dir", _data, "--ads-offline", "--frames", "90", "--frame-stats", stats };
        // Without a forced value no --quality is passed. RunUnpinned matters for the same reason:
        // the usual helpers would add rung 3 and hide the stored "1".
        if (forced != null) args.AddRange(["--quality", forced]);
        // This test is about the choice itself.
        var run = Game.RunUnpinned(display.Display, TimeSpan.FromSeconds(120), [.. args]);
        output.WriteLine(run.Stderr);
        Assert.False(run.TimedOut);
        Assert.Equal(0, run.ExitCode);

        var marks = JsonDocument.Parse(File.ReadAllText(stats)).RootElement.GetProperty("marksMs")
            .EnumerateObject().Select(m => m.Name).Where(n => n.StartsWith("quality", StringComparison.Ordinal)).ToList();
        // The whole list is compared, so a run that also marked a second rung fails: stored "2"
        // with forced "0" must leave just "quality 0".
        Assert.Equal([$"quality {expected}"], marks);
    }
}
