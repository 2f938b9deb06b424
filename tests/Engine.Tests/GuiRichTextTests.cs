using Engine.Gui;
using Engine.Core;

namespace Engine.Tests;

public class GuiRichTextTests
{
    private static string Describe(string text) =>
        string.Join(" | ", RichText.Parse(text, 14f, Color.white).Select(r =>
        {
            var c = r.color.ToColor32();
            return $"{r.text}@{r.size}#{c.r:X2}{c.g:X2}{c.b:X2}";
        }));

    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain@14#FFFFFF")]
    [InlineData("<size=50>测试</size>", "测试@50#FFFFFF")]
    [InlineData("<color=#FF0000><size=50>3:</size></color><size=50>t</size>", "3:@50#FF0000 | t@50#FFFFFF")]
    [InlineData("<size=50><color=#00E6FF>a</color>b</size>c", "a@50#00E6FF | b@50#FFFFFF | c@14#FFFFFF")]
    [InlineData("<size=10>a<size=20>b</size>c</size>", "a@10#FFFFFF | b@20#FFFFFF | c@10#FFFFFF")]
    // Overlapping pairs still close their own kind.
    [InlineData("<size=20><color=red>a</size>b</color>", "a@20#FF0000 | b@14#FF0000")]
    [InlineData("<color=yellow>y</color><color=#0F0>g</color><color=\"#11223380\">h</color>", "y@14#FFFF00 | g@14#00FF00 | h@14#112233")]
    [InlineData("<SIZE=30>x</Size>", "x@30#FFFFFF")]
    // Unknown, malformed, unclosed and stray tags are shown as text.
    [InlineData("<b>bold</b> List<int>", "<b>bold</b> List<int>@14#FFFFFF")]
    [InlineData("<size=30>open", "<size=30>open@14#FFFFFF")]
    [InlineData("<size=10><size=20>x</size>", "<size=10>@14#FFFFFF | x@20#FFFFFF")]
    [InlineData("a</size>b</color>", "a</size>b</color>@14#FFFFFF")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>@14#FFFFFF")]
    [InlineData("<size=0>x</size><size=>y</size><size=-3>z</size><size=9999>w</size>", "<size=0>x</size><size=>y</size><size=-3>z</size><size=9999>w</size>@14#FFFFFF")]
    [InlineData("<color=#12345>x</color><color=nocolour>y</color>", "<color=#12345>x</color><color=nocolour>y</color>@14#FFFFFF")]
    [InlineData("<<size=20>x</size>>", "<@14#FFFFFF | x@20#FFFFFF | >@14#FFFFFF")]
    [InlineData("a < b > c <", "a < b > c <@14#FFFFFF")]
    [InlineData("<size=40>line\nnext</size>", "line\nnext@40#FFFFFF")]
    public void Markup_becomes_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Theory]
    [InlineData("<size=50>1:</size><color=#00E6FF><size=50>msg</size></color>", "1:msg")]
    [InlineData("<b>x</b>", "<b>x</b>")]
    [InlineData("", "")]
    public void Strip_keeps_only_what_reads_on_screen(string text, string expected) => Assert.Equal(expected, RichText.Strip(text));

    // The headless metrics make a Latin glyph 0.55 and a CJK glyph 1.0 of the font size wide; lines are one size high.
    [Theory]
    [InlineData("aaaa bbbb", 0f, 1)]             // no wrap width: one line
    [InlineData("aaaa bbbb", 30f, 2)]            // 22 + 5.5 + 22 does not fit in 30
    [InlineData("aaaa bbbb", 60f, 1)]
    [InlineData("aaaaaaaaaa", 30f, 2)]           // a word wider than the line is cut
    [InlineData("测试测试测试", 25f, 3)]           // CJK breaks between characters
    [InlineData("one\ntwo\n", 0f, 3)]            // a trailing line feed leaves an empty last line
    [InlineData("<size=20>big</size>\nsmall", 0f, 3)] // the first line is as high as its largest run
    public void Text_breaks_into_lines(string text, float wrapWidth, int lines)
    {
        using var f = new EngineFixture();
        var block = TextLayout.Layout(text, 10f, Color.white, wrapWidth, 1f);
        Assert.Equal(lines * 10f, block.height, 3);
        if (wrapWidth > 0f) Assert.True(block.width <= wrapWidth + 1e-3f, $"width {block.width}");
    }

    [Fact]
    public void Runs_of_different_sizes_share_a_line_bottom()
    {
        using var f = new EngineFixture();
        var block = TextLayout.Layout("<size=20>2:</size>ab", 10f, Color.white, 0f, 1f);
        Assert.Equal(2, block.runs.Count);
        Assert.Equal(new(0, 0), block.runs[0].position);
        Assert.Equal(20f * 0.55f * 2, block.runs[1].position.X, 3);
        Assert.Equal(10f, block.runs[1].position.Y, 3);
        Assert.Equal(20f, block.height, 3);
    }
}
