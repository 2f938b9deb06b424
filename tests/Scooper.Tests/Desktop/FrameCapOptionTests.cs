/*
 * Checks that --fps-cap accepts a whole number from 1 upwards, stays null when absent, and
 * otherwise makes parsing fail with an error that names it.
 */
using Scooper.Desktop;

namespace Scooper.Tests;

/// <summary>--fps-cap, which plays the window as a slow machine would.</summary>
public class FrameCapOptionTests
{
    [Theory]
    [InlineData("--fps-cap 20", 20)]
    [InlineData("--fps-cap 1 --autoplay", 1)]
    [InlineData("--autoplay", null)]
    public void The_cap_is_read(string args, int? cap)
    {
        var cl = CommandLine.Parse(args.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal(cap, cl.fpsCap);
    }

    [Theory]
    [InlineData("--fps-cap")]
    [InlineData("--fps-cap 0")]
    [InlineData("--fps-cap -20")]
    [InlineData("--fps-cap fast")]
    [InlineData("--fps-cap --headless")]
    public void A_cap_that_is_not_a_whole_number_from_1_is_refused_naming_the_option(string args)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains("--fps-cap", error);
        // The help has to show the option together with its value, so the N is part of the match.
        Assert.Contains("--fps-cap N ", CommandLine.Usage);
    }
}
