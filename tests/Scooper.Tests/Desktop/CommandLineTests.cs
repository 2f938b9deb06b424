/*
 * Checks how CommandLine.Parse reads the program's options. An accepted command line gives an
 * object and a null error; a refused one gives null and a single-line error naming the option or
 * word at fault. Optional settings that are not given stay null, which keeps them apart from a
 * given zero. One test goes through Program.Main with Console.Error redirected, to check the exit
 * code together with the printed line. Most argument strings are split at each space, so no single
 * argument in them can contain one.
 */
using Scooper.Desktop;

namespace Scooper.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_and_bad_ones_are_named()
    {
        // "-4" is taken as the seed's value although it begins with a dash.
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
        // An option that needs a value is refused when it is the last word.
        Assert.Null(CommandLine.Parse(["--data-dir"], out error));
    }

    [Fact]
    public void The_soak_command_is_read_whole()
    {
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--levels", "200", "--report", "soak.json", "--ads-offline"], out var error)!;
        Assert.Null(error);
        Assert.True(cl.autoplay);
        Assert.Equal(200, cl.levels);
        Assert.Equal("soak.json", cl.reportPath);
        Assert.True(cl.adsOffline);
    }

    /// <summary>
    /// Counts must be whole numbers from 1 that fit an int, which 99999999999 does not. Decimals
    /// need a point, so "0,4" is refused, as are NaN and Infinity. A following option is not taken
    /// as a value, so "--report --headless" lacks its path. Pilot names are matched exactly,
    /// including case.
    /// </summary>
    [Theory]
    [InlineData("--levels", "--levels")]
    [InlineData("--levels 0", "--levels")]
    [InlineData("--levels -3", "--levels")]
    [InlineData("--levels 2.5", "--levels")]
    [InlineData("--levels 99999999999", "--levels")]
    [InlineData("--start-level 0", "--start-level")]
    [InlineData("--start-level", "--start-level")]
    [InlineData("--report", "--report")]
    [InlineData("--report --headless", "--report")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--autoplay yes", "'yes'")]
    [InlineData("-x", "'-x'")]
    [InlineData("--frame-stats", "--frame-stats")]
    [InlineData("--frame-stats --headless", "--frame-stats")]
    [InlineData("--pilot", "--pilot")]
    [InlineData("--pilot Best", "--pilot")]
    [InlineData("--pilot careless", "--pilot")]
    [InlineData("--pilot-delay -0.1", "--pilot-delay")]
    [InlineData("--pilot-delay 6", "--pilot-delay")]
    [InlineData("--pilot-delay NaN", "--pilot-delay")]
    [InlineData("--pilot-aim-error Infinity", "--pilot-aim-error")]
    [InlineData("--pilot-aim-error 0,4", "--pilot-aim-error")]
    [InlineData("--pilot-side-speed 0", "--pilot-side-speed")]
    [InlineData("--pilot-side-speed 11", "--pilot-side-speed")]
    public void A_bad_value_or_stray_word_gets_one_line_naming_it(string args, string named)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain("\n", error!);
    }

    [Theory]
    [InlineData("--frame-stats f.json", "f.json", null)]
    [InlineData("--headless --frame-stats out/f.json --autoplay", "out/f.json", null)]
    [InlineData("--start-level 50 --autoplay --levels 1 --frame-stats f.json", "f.json", 50)]
    public void The_measuring_options_are_read(string args, string stats, int? level)
    {
        var cl = CommandLine.Parse(args.Split(' '), out var error)!;
        Assert.Null(error);
        // The level is null where --start-level is absent.
        Assert.Equal((stats, level), (cl.frameStatsPath, cl.startLevel));
    }

    /// <summary>
    /// Naming a pilot turns autoplay on by itself, as the first two rows show. A handicap alone
    /// leaves the pilot's name null, and an aim error given as 0 is kept as 0, not as null.
    /// </summary>
    [Theory]
    [InlineData("--pilot idle", "idle", null, null, null)]
    [InlineData("--pilot sloppy --pilot-delay 0.25 --pilot-aim-error 0 --pilot-side-speed 2.5", "sloppy", 0.25f, 0f, 2.5f)]
    [InlineData("--autoplay --pilot-delay 1", null, 1f, null, null)]
    public void A_pilot_is_read_with_its_handicaps_and_naming_one_lets_it_play(string args, string? pilot, float? delay, float? aim, float? side)
    {
        var cl = CommandLine.Parse(args.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.True(cl.autoplay);
        Assert.Equal((pilot, delay, aim, side), (cl.pilot, cl.pilotDelay, cl.pilotAimError, cl.pilotSideSpeed));
    }

    [Theory]
    [InlineData("--fly")]
    [InlineData("--levels zero")]
    public void The_program_exits_with_2_and_one_line_on_a_bad_command_line(string args)
    {
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back even when the assertion
        // fails.
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(args.Split(' '))); }
        finally { Console.SetError(old); }
        // Dropping empty pieces ignores the newline at the end, leaving just the lines with text.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Scooper: ", lines[0]);
    }

    [Fact]
    public void Every_option_is_in_the_help()
    {
        // The space after the name makes sure the whole option is listed, not merely a longer one
        // that begins the same way.
        foreach (var option in new[] { "--help", "--version", "--headless", "--autoplay", "--levels", "--seed", "--data-dir", "--ads-offline", "--report", "--frames", "--log", "--screenshot", "--scene", "--frame-stats", "--start-level" })
            Assert.Contains(option + " ", CommandLine.Usage);
    }
}

public class QualityOptionTests
{
    /// <summary>
    /// "auto" is stored as -1 and a missing option as null, so the two can be told apart.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("3", 3)]
    [InlineData("auto", -1)]
    public void Quality_forces_a_rung_or_the_automatic_choice(string value, int expected)
    {
        var cl = CommandLine.Parse(["--quality", value], out var error)!;
        Assert.Null(error);
        Assert.Equal(expected, cl.quality);
        Assert.Null(CommandLine.Parse([], out _)!.quality);
    }

    /// <summary>
    /// Rungs run from 0 to 3. The text "-1" is refused although "auto" is stored as that number.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData("-1")]
    [InlineData("high")]
    [InlineData(null)]
    public void A_quality_that_is_no_rung_is_named(string? value)
    {
        // A null row stands for the option given without a value.
        string[] args = value == null ? ["--quality"] : ["--quality", value];
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains("--quality", error);
    }
}
