using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Tools.Scenes;

/// <summary>Turns and bobs a shape, so that a screenshot shows lighting from several sides.</summary>
public sealed class DemoMover : Behaviour
{
    public float phase;
    private Vector3 _start;

    protected override void Start() => _start = transform.position;

    protected override void Update()
    {
        float t = Time.time + phase;
        transform.position = _start + new Vector3(0, MathF.Sin(t * 2f) * 0.3f, 0);
        transform.Rotate(new Vector3(20f, 60f, 0) * Time.deltaTime);
    }
}
