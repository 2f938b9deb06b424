using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Scooper.Levels;

/// <summary>
/// Something that keeps falling into the water: where it reaches the water plane it starts a wave and a splash,
/// then it is dropped again from high above.
/// </summary>
public class BallDrop : Behaviour
{
    public const float Strength = 0.2f, Offset = 0.4f;

    public DynamicWater? dynamicWater;
    public GameObject? particlePF;

    /// <summary>
    /// The drops fall around this object's x and z (the camera, so that they splash where the player looks);
    /// without it, around the world's origin. The road moves on for ever, so a fixed area would soon be left behind.
    /// </summary>
    public Transform? trnArea;

    /// <summary>Added to the drawn point: the drawn x starts at the area's x, which would put drops on the road.</summary>
    public Vector3 areaOffset;

    private Rigidbody? body;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var p = transform.position;
        if (p.Y > 0f) return;

        Water()?.AddWave(new Vector2(p.X, p.Z), Strength, Offset);
        if (particlePF != null) Instantiate(particlePF, p, Quaternion.Identity);

        var at = new Vector3(GameRandom.Range(0, 40), GameRandom.Range(45, 60), GameRandom.Range(-30, 50)) + areaOffset;
        if (trnArea != null && !trnArea.isDestroyed) at += new Vector3(trnArea.position.X, 0f, trnArea.position.Z);
        var turn = Rotation.Euler(GameRandom.Range(0, 360), GameRandom.Range(0, 360), GameRandom.Range(0, 360));
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = at;
            body.rotation = turn;
        }
        transform.position = at;
        transform.rotation = turn;
    }

    // Levels come and go under the drops: when the surface set in the scene is gone, any live one will do, as
    // every surface writes the same shared waves.
    private DynamicWater? Water()
    {
        if (dynamicWater == null || dynamicWater.isDestroyed) dynamicWater = FindObjectOfType<DynamicWater>();
        return dynamicWater;
    }
}
