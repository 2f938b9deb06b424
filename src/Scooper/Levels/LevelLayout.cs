using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Levels;

/// <summary>
/// Where things stand along a level (local z; the picker drives towards +z). Each stage is a group whose contents
/// run 30 units (a bonus level's one stage, 50) up to its gate; past the last gate come the finish stretch with the
/// side markers, the tunnel and the stretch of road in the next level's colours that the next level overlaps.
/// </summary>
public static class LevelLayout
{
    public const float Started = 5f;
    public const float FirstStage = 6f;
    public const float StageLength = 30f, BonusLength = 50f;
    /// <summary>From a gate to the start of the next stage: the tray and the barrier lie between.</summary>
    public const float AfterGate = 6f;
    /// <summary>Gates 2 and 3 of a bonus level follow the first closely: they have no goal and only count.</summary>
    public const float BonusGateGap = 7f;

    // From the last gate.
    public const float Finish = 6f, FirstMarker = 8f, MarkerStep = 3f, InTunnel = 20f;
    /// <summary>The tunnel's mouth lies ahead of its trigger so that the sinking camera is low when it enters.</summary>
    public const float TunnelMouth = 24f, TunnelLength = 16f;
    /// <summary>The rise starts past the tunnel's end, where the camera behind the picker is out in the open.</summary>
    public const float OutTunnel = 44f;
    /// <summary>Far enough past the rise that the picker stops near the next level's start.</summary>
    public const float End = 56.5f;

    public const float RoadWidth = 4.8f, Water = -0.45f, OceanWidth = 150f;

    /// <summary>The gates' local z: three stages of 30, or one of 50 followed by two gates without goal.</summary>
    public static float[] Gates(bool bonus) => bonus
        ? [FirstStage + BonusLength, FirstStage + BonusLength + BonusGateGap, FirstStage + BonusLength + 2 * BonusGateGap]
        : [FirstStage + StageLength, FirstStage + 2 * StageLength + AfterGate, FirstStage + 3 * StageLength + 2 * AfterGate];

    /// <summary>Where each stage group starts: the level's start, then just past each gate.</summary>
    public static float[] Groups(bool bonus)
    {
        var g = Gates(bonus);
        return [FirstStage, g[0] + AfterGate, g[1] + AfterGate];
    }

    public static float Length(bool bonus) => Gates(bonus)[2] + End;
}
