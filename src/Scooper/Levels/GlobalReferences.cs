using System.Numerics;
using Engine.Core;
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
