// The power-up pad as the game controller sees it; the pad's own behaviour is filled in with the picker's work.
using Engine;
using Engine.Rendering;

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

    public Type type = Type.Random;

    /// <summary>One picture per kind, by kind value 0 to 4.</summary>
    public Sprite[] powerup = [];
}
