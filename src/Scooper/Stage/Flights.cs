using System.Numerics;
using Engine.Animation;

namespace Scooper.Stage;

/// <summary>
/// The five flight patterns that drones and blenders fly, one clip each, chosen by the animator's integer
/// "FlyMode" (0 to 4). Every clip is a path of offsets from where the flyer waited, so one clip serves flyers
/// placed anywhere. A flyer hovers while the picker closes in, then flies ahead of it at the picker's speed
/// while it throws, so that what it drops lands just in front of the scoop; then it climbs away and is gone.
/// </summary>
public static class Flights
{
    public const string FlyModeParameter = "FlyMode";
    public static readonly string[] StateNames = ["Sinus", "Line", "Z", "Haci", "Sinus2"];

    /// <summary>When the flyer starts and stops throwing, and when it is gone.</summary>
    public const float StartBallTime = 0.7f, ThrowTime = 2.85f, StopBallTime = StartBallTime + ThrowTime, EndTime = StopBallTime + 1.2f;

    /// <summary>Forward speed while throwing: the picker's driving speed, so the gap to the scoop holds.</summary>
    public const float ThrowSpeed = 4.3f;

    /// <summary>How far the flyer moves ahead while the picker closes in.</summary>
    public const float HoverAdvance = 0.3f;

    private static readonly Lazy<AnimatorController> s_controller = new(MakeController);

    /// <summary>The flyers' state machine: "Idle" until "FlyMode" names a pattern, then that pattern's clip.</summary>
    public static AnimatorController Controller() => s_controller.Value;

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Flyer");
        c.AddInt(FlyModeParameter, -1);
        var idle = c.AddState("Idle");
        for (int mode = 0; mode < StateNames.Length; mode++)
        {
            var state = c.AddState(StateNames[mode], Clip(mode));
            idle.AddTransition(state).WhenEquals(FlyModeParameter, mode);
        }
        c.defaultState = idle;
        return c;
    }

    /// <summary>The clip of one pattern, 0 to 4.</summary>
    public static AnimationClip Clip(int mode)
    {
        var clip = new AnimationClip(StateNames[mode], EndTime);
        var track = clip.AddTrack("", TrackProperty.LocalPosition);
        track.relative = true;

        var start = Across(mode, 0f);
        track.Key(0f, Vector4.Zero);
        track.Key(StartBallTime, new Vector4(start.X, start.Y, HoverAdvance, 0f), Ease.EaseInOut);
        const int samples = 24;
        for (int i = 1; i <= samples; i++)
        {
            float u = i / (float)samples;
            var p = Across(mode, u);
            track.Key(StartBallTime + u * ThrowTime, new Vector4(p.X, p.Y, HoverAdvance + u * ThrowTime * ThrowSpeed + p.Z, 0f));
        }
        var end = Across(mode, 1f);
        float endZ = HoverAdvance + ThrowTime * ThrowSpeed + end.Z;
        track.Key(EndTime, new Vector4(end.X * 0.4f, end.Y + 4f, endZ + 7f, 0f), Ease.EaseIn);

        clip.AddEvent(StartBallTime, "StartBall");
        clip.AddEvent(StopBallTime, "StopBall");
        clip.AddEvent(EndTime, "EndDrone");
        return clip;
    }

    /// <summary>
    /// The pattern's sideways offset (x), bob (y) and extra forward swing (z) at a point u (0 to 1) of the
    /// throw; x stays within ±1.4 so that everything dropped lands where the picker can steer.
    /// </summary>
    public static Vector3 Across(int mode, float u)
    {
        const float tau = MathF.PI * 2f;
        switch (mode)
        {
            case 0: // one wide wave across the road
                return new Vector3(1.2f * MathF.Sin(tau * u), 0f, 0f);
            case 1: // straight down the middle
                return new Vector3(0f, 0.15f * MathF.Sin(tau * u), 0f);
            case 2: // three straight legs edge to edge
            {
                float leg = u * 3f;
                int k = Math.Min((int)leg, 2);
                float f = leg - k;
                float from = k % 2 == 0 ? -1.2f : 1.2f;
                return new Vector3(from + (-2f * from) * f, 0f, 0f);
            }
            case 3: // a figure of eight whose loops cross over the road's middle
                return new Vector3(1.3f * MathF.Sin(tau * u), 0f, 0.9f * MathF.Sin(2f * tau * u));
            default: // two quick waves with a bob
                return new Vector3(1.4f * MathF.Sin(2f * tau * u), 0.2f * MathF.Sin(2f * tau * u), 0f);
        }
    }
}
