using System.Collections.Immutable;
using System.Numerics;
using Engine.Core;

namespace Scooper.Game;

/// <summary>The game's fixed numbers, texts and tables. Nothing here changes while the game runs.</summary>
public static class Global
{
    public const string PREF_HAPTIC = "haptic";
    public const string PREF_LOWPOLY = "lowpoly";
    public const string DB_FILE = "game.save";

    /// <summary>Shows the HUD's testers' buttons; on only where the developers build and test.</summary>
    // Read from the description each time (a few reads a level), so nothing of it outlives a world.
    public static bool debug => IsDebugSystem(SystemInfo.operatingSystem);

    /// <summary>True when the operating system's description names the developers' machines (plain, case-sensitive).</summary>
    public static bool IsDebugSystem(string operatingSystem) => operatingSystem.Contains("Mac OS", StringComparison.Ordinal);

    public static readonly int startGoal = 10;
    public static readonly int goalIncrease = 10;
    public static readonly int maxGoal = 50;
    public static readonly int bonusLevel = 5;
    public static readonly int unlockLevel = 3;
    public static readonly int colorWorld = 5;
    public static readonly float ballWakeUpDistance = 8.0f;
    public static readonly float droneWakeUpDistance = 8.0f;
    public static readonly Vector3 pickerPos = new(0f, 0.3f, 2.83f);
    public static readonly Vector3 cameraDist = new(0f, 6.1f, -6.46f);

    /// <summary>Size factors by ball kind (Sphere 0 … Color 11).</summary>
    public static readonly ImmutableArray<Vector3> ballScaleFact =
    [
        new(1f, 1f, 1f),          // Sphere
        new(0.73f, 0.73f, 0.73f), // Cube
        new(0.83f, 0.6f, 0.83f),  // Cylinder
        new(1f, 1f, 1f),          // Pyramid
        new(0.73f, 0.73f, 0.73f), // Capsule
        new(1f, 1f, 1f),          // IcoSpehere
        new(1f, 1f, 1f),          // Cone
        new(1f, 1f, 1f),          // Truck
        new(1f, 1f, 1f),          // Duck
        new(1f, 1f, 1f),          // Heart
        new(1f, 1f, 1f),          // Emoji
        new(1f, 1f, 1f),          // Color
    ];

    public static readonly ImmutableArray<string> greeting = ["AMAZING!", "AWESOME!", "PERFECT!", "SUPER!", "GOOD JOB!"];

    /// <summary>Unlock screen titles by reward kind: skin, power-up, emoji ball, ocean.</summary>
    public static readonly ImmutableArray<string> rewardedTitle = ["NEW SKIN", "NEW POWERUP", "EMOJI BALL", "NEW OCEAN"];

    /// <summary>Road of level L: row (L − 1) mod 25; the road ahead: row L mod 25.</summary>
    public static readonly ImmutableArray<Color> roadColors = Rgb(
        65, 135, 71, 40, 26, 109, 215, 100, 30, 31, 71, 204, 131, 34, 50,
        57, 176, 122, 57, 86, 177, 172, 57, 176, 102, 0, 197, 1, 118, 197,
        42, 129, 122, 70, 49, 150, 84, 23, 31, 48, 86, 149, 125, 43, 130,
        25, 228, 242, 135, 26, 243, 24, 223, 104, 242, 201, 25, 115, 77, 58,
        74, 0, 141, 121, 0, 141, 0, 66, 140, 142, 0, 74, 239, 159, 36);

    public static readonly ImmutableArray<Color> shoulderColors = Rgb(
        205, 226, 243, 205, 226, 243, 205, 226, 243, 205, 226, 243, 205, 226, 243,
        62, 99, 82, 55, 54, 96, 95, 54, 86, 74, 0, 141, 0, 72, 120,
        20, 75, 70, 173, 240, 248, 53, 49, 50, 159, 247, 209, 55, 54, 96,
        67, 247, 42, 66, 189, 231, 251, 209, 99, 251, 42, 117, 242, 201, 25,
        170, 86, 244, 223, 86, 244, 86, 160, 246, 245, 86, 170, 125, 87, 64);

    /// <summary>Drones and blenders of level L: row (L div 5) mod 6.</summary>
    public static readonly ImmutableArray<Color> propellerColors = Rgb(
        0, 102, 255, 255, 156, 0, 255, 255, 255, 255, 0, 192, 247, 0, 255, 216, 255, 0);

    public static readonly ImmutableArray<Color> droneColors = Rgb(
        255, 255, 10, 247, 0, 255, 255, 0, 0, 0, 120, 255, 0, 255, 138, 128, 0, 255);

    /// <summary>City and water by world number (L div 5) mod 5.</summary>
    public static readonly ImmutableArray<Color> cityColors = Rgb(
        180, 180, 180, 105, 176, 255, 180, 100, 180, 100, 100, 100, 180, 255, 180);

    public static readonly ImmutableArray<Color> oceanColors = Rgb(
        250, 212, 110, 102, 102, 102, 191, 241, 220, 53, 213, 242, 218, 178, 253);

    public static readonly ImmutableArray<Color> ballColors = Rgb(
        255, 0, 0, 197, 0, 255, 0, 74, 255, 0, 180, 160, 0, 210, 14, 255, 222, 0);

    /// <summary>
    /// Stage templates of levels 1 to 50, row (level − 1): for a normal level the "Stages/" numbers of its three
    /// stages; for a bonus level (every fifth) the "Bonus/" number in column 0 and zeros after it.
    /// </summary>
    public static readonly IntTable stages = new(new[,]
    {
        { 1, 9, 50 }, { 2, 10, 54 }, { 3, 11, 57 }, { 4, 12, 52 }, { 1, 0, 0 },
        { 5, 13, 60 }, { 6, 14, 51 }, { 7, 15, 70 }, { 8, 16, 53 }, { 2, 0, 0 },
        { 9, 17, 52 }, { 10, 18, 61 }, { 11, 19, 50 }, { 12, 20, 66 }, { 3, 0, 0 },
        { 13, 21, 57 }, { 14, 22, 71 }, { 15, 23, 52 }, { 16, 24, 51 }, { 4, 0, 0 },
        { 17, 25, 62 }, { 18, 26, 53 }, { 19, 27, 52 }, { 20, 28, 67 }, { 5, 0, 0 },
        { 21, 29, 50 }, { 22, 30, 58 }, { 23, 31, 54 }, { 24, 32, 52 }, { 6, 0, 0 },
        { 25, 33, 63 }, { 26, 34, 51 }, { 27, 35, 70 }, { 28, 36, 53 }, { 7, 0, 0 },
        { 29, 37, 52 }, { 30, 38, 64 }, { 31, 39, 50 }, { 32, 40, 68 }, { 8, 0, 0 },
        { 33, 41, 59 }, { 34, 42, 71 }, { 35, 43, 52 }, { 36, 44, 51 }, { 9, 0, 0 },
        { 37, 45, 65 }, { 38, 46, 53 }, { 39, 47, 52 }, { 40, 48, 69 }, { 10, 0, 0 },
    });

    private static ImmutableArray<Color> Rgb(params int[] c)
    {
        var rows = ImmutableArray.CreateBuilder<Color>(c.Length / 3);
        for (int i = 0; i < c.Length / 3; i++) rows.Add(Color.FromBytes(c[3 * i], c[3 * i + 1], c[3 * i + 2]));
        return rows.MoveToImmutable();
    }
}
