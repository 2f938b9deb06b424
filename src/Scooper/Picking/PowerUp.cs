using Engine.Core;
using Engine.Rendering;
using Scooper.Game;

namespace Scooper.Picking;

/// <summary>A pad on the road that gives the picker a power-up until the next gate.</summary>
public class PowerUp : Behaviour
{
    /// <summary>The power-ups; <see cref="Random"/> asks the pad to draw one of those the player has unlocked.</summary>
    public enum Type
    {
        Random = -1,
        Blade2x = 0,
        Blade = 1,
        Scale2x = 2,
        Arm = 3,
        Magnet = 4,
    }

    /// <summary>From this level on every power-up may turn up, unlocked or not.</summary>
    public const int AllKindsLevel = 50;

    public Type type = Type.Random;

    /// <summary>One picture per kind, by kind value 0 to 4.</summary>
    public Sprite[] powerup = [];

    protected override void Start()
    {
        if (type == Type.Random) type = Draw(GameManager.instance);
        var shown = GetComponentInChildren<SpriteRenderer>();
        int k = (int)type;
        if (shown != null && k >= 0 && k < powerup.Length) shown.sprite = powerup[k];
    }

    /// <summary>The reward-unlock flag a kind needs before a random pad may show it; −1 for none.</summary>
    public static int UnlockFlag(Type kind) => kind switch
    {
        Type.Blade => 1,
        Type.Scale2x => 6,
        Type.Arm => 4,
        Type.Magnet => 2,
        _ => -1,
    };

    /// <summary>A kind drawn evenly among those open to the player; <see cref="Type.Blade2x"/> always is.</summary>
    public static Type Draw(GameManager? game)
    {
        while (true)
        {
            var k = (Type)GameRandom.Range(0, 5);
            if (game == null || game.level >= AllKindsLevel) return k;
            int flag = UnlockFlag(k);
            if (flag < 0 || (game.unlocked != null && flag < game.unlocked.Length && game.unlocked[flag])) return k;
        }
    }
}
