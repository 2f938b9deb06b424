/*
 * Tests the generated sound clips: each named clip is looked up in SoundArt.All and checked for
 * level, length and quiet ends, and the pop variants are compared by pitch.
 */
using Engine.Audio;
using Scooper.Art;

namespace Scooper.Tests;

public class ArtSoundTests
{
    /// <summary>
    /// Each row holds a clip's name and its shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "Pop 0", 0.08f, 0.2f },
        { "Pop 1", 0.08f, 0.2f },
        { "Pop 2", 0.08f, 0.2f },
        { "Gate Success", 0.8f, 2f },
        { "Fail", 0.6f, 1.6f },
        { "Click", 0.02f, 0.1f },
        { "Bonus", 0.8f, 2f },
        { "Purchase", 0.3f, 1f },
        { "Splash", 0.2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Sounds_are_in_range_the_right_length_and_fade_at_both_ends(string name, float minSeconds, float maxSeconds)
    {
        AudioClip clip = SoundArt.All.Single(c => c.name == name);
        Assert.Equal(44100, clip.sampleRate);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
        // The peak has a floor as well as a ceiling, so a nearly silent clip fails too.
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.5f, 0.81f);
        // No click: the first and last millisecond stay near silence.
        int ms = clip.sampleRate / 1000;
        // 44100 / 1000 truncates to 44, so the start is judged on 11 samples and the end on 44.
        Assert.True(clip.samples.Take(ms / 4).Max(MathF.Abs) < 0.1f, "starts with a click");
        Assert.True(clip.samples.TakeLast(ms).Max(MathF.Abs) < 0.12f, "ends with a click");
        Assert.Equal(0f, clip.samples[^1], 3);
    }

    [Fact]
    public void Pop_variants_rise_in_pitch()
    {
        static int Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => (s[i - 1] < 0) != (s[i] < 0));
        var counts = SoundArt.Pops.Select(p => Crossings(p.samples)).ToArray();
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));
    }
}
