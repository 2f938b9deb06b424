/*
 * Keeps a pool of piece objects, built on the first enable and reused by later ones. OnEnable
 * resets the shared age and gives each piece a fresh launch; Update then moves them all by that
 * one clock. At the end of the lifetime the pieces are only switched off, so another burst needs
 * this component disabled and enabled again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Stage;

/// <summary>
/// A burst of confetti each time its object is switched on: pieces fly up and out, tumble, drift down and
/// shrink away. Plain motion on the pieces' transforms; the pieces take no part in physics.
/// </summary>
public class ConfettiBurst : Behaviour
{
    public int count = 60;
    public float speed = 6f;
    public float lifetime = 1.8f;
    public float gravity = 5f;
    public Mesh[] mshPieces = [];
    public Material mtrPiece;

    private readonly List<Piece> pieces = [];
    private float age;

    private sealed class Piece
    {
        public Transform transform = null!;
        public Vector3 velocity, spinAxis;
        public float spin, size;
    }

    protected override void OnEnable()
    {
        age = 0f;
        // Later changes to count or meshes do not affect a filled pool; with no meshes it stays
        // empty and the next enable tries again.
        if (pieces.Count == 0) Make();
        foreach (var p in pieces)
        {
            // Y is at least 0.6, so each piece starts upward and the vector can be normalized.
            var dir = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(0.6f, 1.4f), GameRandom.Range(-1f, 0.3f));
            p.velocity = Vector3.Normalize(dir) * speed * GameRandom.Range(0.6f, 1.1f);
            // The small offset keeps an all-zero draw from being normalized into NaN.
            p.spinAxis = Vector3.Normalize(new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f)) + new Vector3(0.01f, 0f, 0f));
            p.spin = GameRandom.Range(360f, 900f);
            p.size = GameRandom.Range(1.6f, 2.6f);
            p.transform.localPosition = Vector3.Zero;
            p.transform.localScale = new Vector3(p.size);
            p.transform.gameObject.SetActive(true);
        }
    }

    private void Make()
    {
        if (mshPieces.Length == 0) return;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Piece", transform);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mshPieces[i % mshPieces.Length];
            r.sharedMaterial = mtrPiece;
            r.castShadows = false;
            pieces.Add(new Piece { transform = go.transform });
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        // Full size until the last half second: with a lifetime of 1.8, the factor is 1 at age 1.3
        // and 0.5 at 1.55.
        float shrink = Math.Clamp((lifetime - age) / 0.5f, 0f, 1f);
        foreach (var p in pieces)
        {
            if (!p.transform.gameObject.activeSelf) continue;
            if (age >= lifetime)
            {
                p.transform.gameObject.SetActive(false);
                continue;
            }
            // Air drag quickly takes the burst's speed, so the pieces flutter down rather than fall.
            p.velocity *= MathF.Exp(-2.2f * dt);
            // With gravity 5 this adds 2.5 per second, which the drag of 2.2 holds to a fall speed
            // of about 1.1.
            p.velocity.Y -= gravity * dt * 0.5f;
            p.transform.localPosition += p.velocity * dt;
            // The new turn is multiplied on the left, so the spin axis stays fixed in the parent's
            // space; normalizing stops rounding errors from building up.
            p.transform.localRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.spinAxis, p.spin * dt * Mathf.Deg2Rad) * p.transform.localRotation);
            p.transform.localScale = new Vector3(p.size * shrink);
        }
    }
}
