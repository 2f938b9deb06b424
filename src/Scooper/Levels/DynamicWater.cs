using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Scooper.Levels;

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
