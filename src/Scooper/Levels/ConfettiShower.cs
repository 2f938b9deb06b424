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

/// <summary>Confetti fluttering down over the finish line; each piece drifts and spins and starts again at the top.</summary>
public class ConfettiShower : Behaviour
{
    public const int Pieces = 36;
    public float top = 5f;
    public float fallSpeed = 0.9f;

    protected override void Update()
    {
        float dt = Time.deltaTime, t = Time.time;
        for (int i = 0; i < transform.childCount; i++)
        {
            var p = transform.GetChild(i);
            var at = p.localPosition;
            at.Y -= fallSpeed * (0.6f + (i % 5) * 0.15f) * dt;
            at.X += MathF.Sin(t * 2f + i) * 0.4f * dt;
            if (at.Y < 0.1f) at.Y = top;
            p.localPosition = at;
            p.Rotate(90f * dt, 140f * dt, 60f * dt);
        }
    }
}
