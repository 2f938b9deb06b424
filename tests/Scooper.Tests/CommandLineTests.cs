/*
 * Tests that CommandLine.Parse fills in the options it is given, and that for bad input it returns
 * null with an error, which most cases check for the option's name.
 */
namespace Scooper.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_and_bad_ones_are_named()
    {
        // The -4 shows that a value starting with a dash is still read as the seed, not as another
        // option.
        var cl = CommandLine.Parse(["--headless", "--frames", "30", "--seed", "-4", "--data-dir", "/tmp/x", "--log", "l.txt"], out var error)!;
        Assert.Null(error);
        Assert.True(cl.headless);
        Assert.Equal(30, cl.frames);
        Assert.Equal(-4, cl.seed);
        Assert.Equal("/tmp/x", cl.dataDir);

        Assert.Null(CommandLine.Parse(["--fly"], out error));
        Assert.Contains("--fly", error);
        Assert.Null(CommandLine.Parse(["--frames", "many"], out error));
        Assert.Contains("--frames", error);
        // The option comes last with nothing after it, so its missing value must be refused.
        Assert.Null(CommandLine.Parse(["--data-dir"], out error));
    }

    [Fact]
    public void The_autopilot_options_are_read_and_need_their_values()
    {
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--levels", "60", "--report", "out/run.json"], out var error)!;
        Assert.Null(error);
        Assert.True(cl.autoplay);
        Assert.Equal(60, cl.levels);
        Assert.Equal("out/run.json", cl.reportPath);

        // Zero is a readable number but still refused, so levels must be at least 1.
        Assert.Null(CommandLine.Parse(["--levels", "0"], out error));
        Assert.Contains("--levels", error);
        Assert.Null(CommandLine.Parse(["--report"], out error));
        Assert.Contains("--report", error);
    }
}
