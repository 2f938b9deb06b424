using Engine.Core;
using Scooper.Art;
using Scooper.Game;

namespace Scooper.Picking;

/// <summary>
/// Keeps the default picker apart from its road: on a level whose road is close to the default skin's orange
/// (an orange or yellow road), the plain skin turns sky blue until the road changes again. Textured skins keep
/// their own colours.
/// </summary>
public sealed class PickerContrast : Behaviour
{
    /// <summary>How far apart (in 0–255 RGB) the road and the skin must be to be told apart at a glance.</summary>
    public const float Apart = 90f;

    public static readonly Color Default = Color.FromBytes(PickerArt.DefaultSkinColor.r, PickerArt.DefaultSkinColor.g, PickerArt.DefaultSkinColor.b);
    public static readonly Color Contrast = Color.FromBytes(70, 150, 240);

    private int _level = int.MinValue;

    /// <summary>The plain skin's colour on a road of this colour.</summary>
    public static Color SkinFor(Color road)
    {
        float dr = (road.r - Default.r) * 255f, dg = (road.g - Default.g) * 255f, db = (road.b - Default.b) * 255f;
        return MathF.Sqrt(dr * dr + dg * dg + db * db) < Apart ? Contrast : Default;
    }

    public static Color RoadOf(int level)
    {
        int n = Global.roadColors.Length;
        return Global.roadColors[((level - 1) % n + n) % n];
    }

    protected override void LateUpdate()
    {
        var game = GameManager.instance;
        if (game?.picker?.mtrNormal is not { } plain || game.level == _level) return;
        _level = game.level;
        plain.color = SkinFor(RoadOf(game.level));
    }
}
