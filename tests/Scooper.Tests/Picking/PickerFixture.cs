using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Physics;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>
/// The main scene with its levels cleared away, a plain road of our own under the picker, and helpers that run
/// exactly one physics step per frame and count the ball sounds the controller plays.
/// </summary>
internal sealed class PickerWorld : IDisposable
{
    public readonly GameFixture f;
    public readonly GameManager game;
    public readonly Picker picker;
    public readonly SoundCounter sounds = new();

    public PickerWorld(int seed = 1)
    {
        f = new GameFixture(seed);
        game = f.BootMain();
        game.RemoveAllLevels();
        game.haptic = true;
        // A click-short clip, so the controller never skips a request because the last one still sounds.
        game.asBall.clip = new AudioClip("tick", new float[1], 44100);
        AudioSource.backend = sounds;
        picker = game.picker;
        Road();
        Steps(1);
    }

    /// <summary>A road along +z with its surface at y 0, tagged "Road".</summary>
    public GameObject Road(float width = 5f)
    {
        var road = new GameObject("Road") { tag = "Road" };
        road.transform.position = new Vector3(0f, -0.25f, 40f);
        road.AddComponent<BoxCollider>().size = new Vector3(width, 0.5f, 120f);
        return road;
    }

    /// <summary>A static block; named "Door" it is a gate's tray.</summary>
    public GameObject Block(string name, Vector3 centre, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A trigger volume the picker can drive into.</summary>
    public GameObject Volume(string name, Vector3 centre, Vector3? size = null)
    {
        var go = Block(name, centre, size ?? new Vector3(6f, 2f, 0.5f));
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    /// <summary>A ball copied from the controller's template, set up as a stage template would set it.</summary>
    public Ball Ball(Ball.Type type, Vector3 at, bool sleep = false, bool explode = false, bool attack = false, int emoji = 1)
    {
        var t = game.preBall.GetComponent<Ball>()!;
        var saved = (t.type, t.sleep, t.explode, t.attack, t.emoji);
        (t.type, t.sleep, t.explode, t.attack, t.emoji) = (type, sleep, explode, attack, emoji);
        try { return Component.Instantiate(game.preBall, at, Quaternion.Identity).GetComponent<Ball>()!; }
        finally { (t.type, t.sleep, t.explode, t.attack, t.emoji) = saved; }
    }

    public static int LiveBalls() => GameObject.FindGameObjectsWithTag("Ball").Length;

    /// <summary>Puts the picker somewhere at once, as the controller does.</summary>
    public void Place(Vector3 at)
    {
        picker.transform.position = at;
        Steps(1);
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) f.host.Frame(World.FixedDeltaTime);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / World.FixedDeltaTime));

    public void Dispose()
    {
        AudioSource.backend = null;
        f.Dispose();
    }
}

/// <summary>Counts the sounds played, by clip.</summary>
internal sealed class SoundCounter : IAudioBackend
{
    public int plays;

    public void Play(AudioSource source, AudioClip clip) => plays++;

    public void Stop(AudioSource source) { }
}
