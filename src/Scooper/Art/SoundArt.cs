using Engine.Audio;

namespace Scooper.Art;

/// <summary>
/// The game's sounds, synthesised: 44.1 kHz mono, peaks at 0.8 at most, and faded in and out over a few
/// milliseconds so no clip starts or stops with a click.
/// </summary>
public static class SoundArt
{
    public const int SampleRate = 44100;
    public const int PopVariants = 3;

    /// <summary>The ball pickup pop; <paramref name="variant"/> 0 to 2 rises in pitch so a stream of pops does not drone.</summary>
    public static AudioClip Pop(int variant = 0) => ArtCache.Get($"Sound/Pop/{variant}", () =>
    {
        float pitch = MathF.Pow(2f, (variant % PopVariants) * 3 / 12f);
        var rnd = new ArtRandom(91u + (uint)variant);
        return Make($"Pop {variant}", 0.12f, (t, _) =>
        {
            // A quick downward chirp with a soft noise tick on top.
            float phase = MathF.Tau * pitch * (300f * t + 900f / 45f * (1 - MathF.Exp(-t * 45f)));
            float body = MathF.Sin(phase) * MathF.Exp(-t * 38f);
            float tick = (rnd.Value() * 2 - 1) * MathF.Exp(-t * 400f) * 0.3f;
            return body + tick;
        });
    });

    public static AudioClip[] Pops => ArtCache.Get("Sound/Pops", () => Enumerable.Range(0, PopVariants).Select(Pop).ToArray());

    /// <summary>A bright rising chime for a gate that opens, with a shimmer of sparkle.</summary>
    public static AudioClip GateSuccess => ArtCache.Get("Sound/GateSuccess", () =>
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var rnd = new ArtRandom(17u);
        return Make("Gate Success", 1.3f, (t, _) =>
        {
            float s = 0;
            for (int i = 0; i < notes.Length; i++)
            {
                float start = i * 0.09f;
                if (t >= start) s += Bell(notes[i], t - start) * (i == notes.Length - 1 ? 1.2f : 0.8f);
            }
            float sparkle = (rnd.Value() * 2 - 1) * 0.05f * MathF.Exp(-MathF.Abs(t - 0.35f) * 6f) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 23f * t));
            return s + sparkle;
        });
    });

    /// <summary>A sad falling "wah-wah" for a missed gate.</summary>
    public static AudioClip Fail => ArtCache.Get("Sound/Fail", () => Make("Fail", 1.1f, (t, _) =>
    {
        float[] notes = [392f, 370f, 349.2f, 311.1f];
        int i = Math.Min((int)(t / 0.22f), notes.Length - 1);
        float local = t - i * 0.22f;
        float f = notes[i] * (i == notes.Length - 1 ? 1f - 0.06f * MathF.Min(local, 0.5f) : 1f);
        // A soft square-ish tone: a few odd harmonics, each note swelling then easing off.
        float ph = MathF.Tau * f * t;
        float tone = MathF.Sin(ph) + MathF.Sin(3 * ph) / 5f + MathF.Sin(5 * ph) / 12f;
        float env = MathF.Min(local * 30f, 1f) * MathF.Exp(-local * (i == notes.Length - 1 ? 2.2f : 5f));
        float vibrato = i == notes.Length - 1 ? 1f + 0.2f * MathF.Sin(MathF.Tau * 6f * local) : 1f;
        return tone * env * vibrato;
    }));

    /// <summary>A short soft click for buttons.</summary>
    public static AudioClip Click => ArtCache.Get("Sound/Click", () =>
    {
        var rnd = new ArtRandom(5u);
        return Make("Click", 0.05f, (t, _) =>
            MathF.Sin(MathF.Tau * 1500f * t) * MathF.Exp(-t * 120f) + (rnd.Value() * 2 - 1) * MathF.Exp(-t * 600f) * 0.4f);
    });

    /// <summary>The bonus banner's fanfare: a quick brassy run up to a held chord.</summary>
    public static AudioClip Bonus => ArtCache.Get("Sound/Bonus", () =>
    {
        float[] run = [392f, 523.25f, 659.25f];
        float[] chord = [523.25f, 659.25f, 783.99f, 1046.5f];
        return Make("Bonus", 1.4f, (t, _) =>
        {
            float s = 0;
            for (int i = 0; i < run.Length; i++)
            {
                float start = i * 0.1f;
                if (t >= start && t < start + 0.12f) s += Brass(run[i], t - start, 0.12f);
            }
            if (t >= 0.3f)
                foreach (var f in chord) s += Brass(f, t - 0.3f, 1.1f) * 0.5f;
            return s;
        });
    });

    /// <summary>A bright two-note ring for buying a skin or taking a reward.</summary>
    public static AudioClip Purchase => ArtCache.Get("Sound/Purchase", () => Make("Purchase", 0.6f, (t, _) =>
        Bell(987.77f, t) * (t < 0.08f ? 1f : 0.4f) + (t >= 0.08f ? Bell(1318.5f, t - 0.08f) : 0f)));

    /// <summary>A low double buzz: the store cannot sell a skin for the score there is.</summary>
    public static AudioClip Denied => ArtCache.Get("Sound/Denied", () => Make("Denied", 0.32f, (t, _) =>
    {
        float local = t < 0.14f ? t : t - 0.18f;
        if (local < 0 || local > 0.14f) return 0f;
        float env = MathF.Min(1f, local * 80f) * MathF.Exp(-local * 14f);
        float saw = 2f * (local * 180f - MathF.Floor(local * 180f + 0.5f));
        return (saw * 0.5f + MathF.Sin(MathF.Tau * 90f * local)) * env * 0.6f;
    }));

    /// <summary>A soft splash for things falling into the water.</summary>
    public static AudioClip Splash => ArtCache.Get("Sound/Splash", () =>
    {
        var rnd = new ArtRandom(29u);
        float low = 0;
        return Make("Splash", 0.5f, (t, _) =>
        {
            // Noise through a falling one-pole filter: bright at the hit, dull as it settles.
            float k = 0.08f + 0.5f * MathF.Exp(-t * 12f);
            low += (rnd.Value() * 2 - 1 - low) * k;
            return low * MathF.Min(t * 300f, 1f) * MathF.Exp(-t * 7f);
        });
    });

    /// <summary>Every sound, for the gallery and the checks.</summary>
    public static AudioClip[] All => [.. Pops, GateSuccess, Fail, Click, Bonus, Purchase, Splash, Denied];

    private static float Bell(float f, float t)
    {
        float env = MathF.Min(t * 200f, 1f) * MathF.Exp(-t * 4.5f);
        return (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.01f * t) * MathF.Exp(-t * 6f)
            + 0.15f * MathF.Sin(MathF.Tau * f * 3.02f * t) * MathF.Exp(-t * 9f)) * env;
    }

    private static float Brass(float f, float t, float length)
    {
        // A band-limited saw (first harmonics only) with a fast swell and a release at the end.
        float s = 0;
        for (int h = 1; h <= 6; h++) s += MathF.Sin(MathF.Tau * f * h * t) / h * (h == 1 ? 1f : 0.7f);
        float env = MathF.Min(t * 40f, 1f) * Math.Clamp((length - t) * 12f, 0f, 1f) * (1f - 0.25f * t / length);
        return s * env * 0.5f;
    }

    /// <summary>Renders a sound, scales it to a peak of 0.8 and fades its ends.</summary>
    private static AudioClip Make(string name, float seconds, Func<float, int, float> sample)
    {
        int n = (int)MathF.Round(seconds * SampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = sample(i / (float)SampleRate, i);
        float peak = 0;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = peak > 1e-6f ? 0.8f / peak : 0f;
        int fadeIn = SampleRate * 2 / 1000, fadeOut = SampleRate * 8 / 1000;
        for (int i = 0; i < n; i++)
        {
            float g = gain;
            if (i < fadeIn) g *= i / (float)fadeIn;
            if (i >= n - fadeOut) g *= (n - 1 - i) / (float)fadeOut;
            data[i] *= g;
        }
        return new AudioClip(name, data, SampleRate);
    }
}
