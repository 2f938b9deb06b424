using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>A splash that rises a little, sinks and is gone after a second.</summary>
public class SplashFade : Behaviour
{
    public float life = 1f;
    private float age;

    protected override void Start() => Destroy(gameObject, life);

    protected override void Update()
    {
        age += Time.deltaTime;
        float t = Math.Clamp(age / life, 0f, 1f);
        transform.localScale = new Vector3(0.6f + 1.4f * t, 1f - t, 0.6f + 1.4f * t);
    }
}
