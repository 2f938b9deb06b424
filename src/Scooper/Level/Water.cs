using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Scooper.Levels;

/// <summary>
/// The wave buffers every water surface of the scene shares, on the object named "Globals": a ring of ten slots
/// in four parallel arrays, made once.
/// </summary>
public class GlobalReferences : Behaviour
{
    public const string ObjectName = "Globals";
    public const int Slots = 10;

    public int waveCounter;
    public bool[] wavesIsMoving = new bool[Slots];
    public float[] waveTimers = new float[Slots];
    public Vector4[] collisionVectors = new Vector4[Slots];
    public float[] collisionWaveOffsets = new float[Slots];

    // Two levels stand on the road at once, each with its water: the waves age once a frame, not once per surface.
    internal int agedFrame = -1;
    internal bool retiredThisFrame;

    protected override void Start()
    {
        waveCounter = 0;
        wavesIsMoving = new bool[Slots];
        waveTimers = new float[Slots];
        collisionVectors = new Vector4[Slots];
        collisionWaveOffsets = new float[Slots];
    }
}

/// <summary>
/// A water surface that shows ripples: ages the shared waves every frame and hands them to its material as
/// "_CollisionVectors" and "_CollisionWaveOffsets".
/// </summary>
public class DynamicWater : Behaviour
{
    public const string VectorsName = "_CollisionVectors";
    public const string OffsetsName = "_CollisionWaveOffsets";

    /// <summary>A wave's progress per second of age: it ends 2.5 seconds after it starts.</summary>
    public const float ProgressRate = 0.4f;

    public Material? waveMaterial;
    public GlobalReferences? globals;

    protected override void Start()
    {
        globals = GameObject.Find(GlobalReferences.ObjectName)?.GetComponent<GlobalReferences>();
        waveMaterial = GetComponent<Renderer>()?.sharedMaterial;
    }

    protected override void Update()
    {
        var g = globals;
        if (g == null || g.isDestroyed) return;
        if (g.agedFrame != Time.frameCount)
        {
            g.agedFrame = Time.frameCount;
            g.retiredThisFrame = Age(g);
        }
        // A retired wave ends the frame's update: the material waits a frame too.
        if (g.retiredThisFrame || waveMaterial == null) return;
        waveMaterial.SetVectorArray(VectorsName, g.collisionVectors);
        waveMaterial.SetFloatArray(OffsetsName, g.collisionWaveOffsets);
    }

    /// <summary>One frame of ageing; true when a wave ended, which leaves the later slots for the next frame.</summary>
    private static bool Age(GlobalReferences g)
    {
        for (int i = 0; i < GlobalReferences.Slots; i++)
        {
            if (!g.wavesIsMoving[i]) continue;
            // The progress is taken before the age grows, so it lags the age by one frame.
            g.collisionVectors[i].W = g.waveTimers[i] * ProgressRate;
            if (g.collisionVectors[i].W > 1f)
            {
                g.wavesIsMoving[i] = false;
                g.collisionVectors[i].W = 0f;
                g.waveTimers[i] = 0f;
                return true;
            }
            g.waveTimers[i] += Time.deltaTime;
        }
        return false;
    }

    /// <summary>Starts a wave at (world x, world z) in the next slot of the ring, replacing whatever was there.</summary>
    public void AddWave(Vector2 pos, float strenght, float offset)
    {
        var g = globals;
        if (g == null || g.isDestroyed) return;
        int c = g.waveCounter;
        g.wavesIsMoving[c] = true;
        g.waveTimers[c] = 0f;
        g.collisionVectors[c] = new Vector4(pos.X, pos.Y, strenght, 0f);
        g.collisionWaveOffsets[c] = offset;
        g.waveCounter++;
        if (g.waveCounter == GlobalReferences.Slots) g.waveCounter = 0;
    }
}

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
