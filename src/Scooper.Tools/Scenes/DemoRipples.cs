/*
 * Keeps ten ring slots as parallel arrays, where one index means the same ring in each. Update
 * fills the next slot when the timer runs out, ages the live ones, then hands the arrays to the
 * material, which Start takes from the renderer on the same object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Tools.Scenes;

/// <summary>Starts a splash ring on the water every half second, handed to its material as arrays.</summary>
public sealed class DemoRipples : Behaviour
{
    private readonly Vector4[] _waves = new Vector4[10];
    private readonly float[] _offsets = new float[10];
    private readonly float[] _ages = new float[10];
    private int _next;
    private float _timer;
    private Material? _material;

    protected override void Start() => _material = GetComponent<MeshRenderer>()?.sharedMaterial;

    protected override void Update()
    {
        _timer -= Time.deltaTime;
        if (_timer <= 0f)
        {
            _timer = 0.5f;
            var p = transform.position;
            _waves[_next] = new Vector4(p.X + GameRandom.Range(-8f, 8f), p.Z + GameRandom.Range(-30f, 20f), 0.3f, 0f);
            _offsets[_next] = GameRandom.Range(0.2f, 0.6f);
            _ages[_next] = 0f;
            _next = (_next + 1) % 10;
        }
        for (int i = 0; i < 10; i++)
        {
            // A Z above zero marks a slot as live; clearing the slot below resets it.
            if (_waves[i].Z <= 0f) continue;
            _ages[i] += Time.deltaTime;
            _waves[i].W = _ages[i] * 0.4f;
            // W passes 1 after 2.5 s, while a slot comes round again only after about 5 s.
            if (_waves[i].W > 1f) _waves[i] = default;
        }
        _material?.SetVectorArray("_CollisionVectors", _waves);
        _material?.SetFloatArray("_CollisionWaveOffsets", _offsets);
    }
}
