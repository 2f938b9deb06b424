using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;

namespace Scooper.Picking;

/// <summary>
/// One ball on the road: its kind, look and collider, and how it sleeps, wakes, attacks, bursts and shatters.
/// The picker scoops it up and tips it into a gate's tray.
/// </summary>
public class Ball : Behaviour
{
    /// <summary>The ball kinds; <see cref="Random"/> only asks a thrower to draw one.</summary>
    public enum Type
    {
        Random = -1,
        Sphere = 0,
        Cube = 1,
        Cylinder = 2,
        Pyramid = 3,
        Capsule = 4,
        IcoSpehere = 5,
        Cone = 6,
        Truck = 7,
        Duck = 8,
        Heart = 9,
        Emoji = 10,
        Color = 11,
    }

    /// <summary>Balls that fell off the road are removed once this far below it.</summary>
    public const float LostBelow = -6f;

    public static readonly Vector3 EmojiEuler = new(-4f, 86f, 40f);

    public Type type;
    public int emoji = 1;
    public bool sleep;
    public bool explode;
    public bool attack;
    public bool magnetizable = true;
    public Mesh[] mshBall = [];
    /// <summary>[0] emoji ball, [1] truck, [2] duck, [3] colour ball.</summary>
    public Material[] mtrBall = [];
    /// <summary>The free surface, while the ball is not held.</summary>
    public PhysicMaterial mtrPhysic;
    /// <summary>The held surface, while the ball touches the catcher.</summary>
    public PhysicMaterial mtrPhysic2;
    public GameObject goShattered;
    public Texture2D[] txtEmoji = [];
    public BoxCollider cllBox;
    public SphereCollider cllSphere;
    public CapsuleCollider cllCapsule;
    public MeshCollider cllMesh;
    public BoxCollider cllTruck;
    public Rigidbody rigidbody;
    public MeshRenderer renderer;
    /// <summary>Kept for the scene; ball sounds go through the game controller.</summary>
    public AudioSource asBall;

    private Transform? picker;
    private bool isSleep;
    private bool isExploded;
    private bool isPlayedPickerSound;

    // Explosion pieces, in the order they are made.
    private static readonly Vector3[] PieceOffsets =
    [
        new(-0.3f, 0f, 0f), new(0f, 0f, 0f), new(0.3f, 0f, 0f),
        new(-0.3f, 0f, -0.3f), new(0f, 0f, -0.3f), new(0.3f, 0f, -0.3f),
        new(-0.3f, 0f, 0.3f), new(0f, 0f, 0.3f), new(0.3f, 0f, 0.3f),
        new(0f, 0f, 0f),
    ];

    /// <summary>True while the ball hangs asleep waiting for the picker.</summary>
    public bool IsAsleep => isSleep;

    public bool IsExploded => isExploded;

    protected override void Awake() => SetBall(type, sleep, explode, attack, emoji);

    protected override void Start()
    {
        isSleep = false;
        isExploded = false;
        isPlayedPickerSound = false;
        // A scene without the controller (a test field) still has a picker to wake for.
        picker = GameManager.instance?.picker?.transform ?? GameObject.FindWithTag("Picker")?.transform;
        if (sleep) Sleep();
        if (attack && !sleep) Attack();
    }

    protected override void Update()
    {
        if (sleep && isSleep && picker != null && !picker.isDestroyed &&
            MathF.Abs(picker.position.Z - transform.position.Z) < Global.ballWakeUpDistance)
            Wake();
        if (transform.position.Y < LostBelow) Destroy(gameObject);
    }

    public void SetBall(Type type, bool sleep, bool explode, bool attack, int emoji)
    {
        this.type = type;
        this.sleep = sleep;
        this.explode = explode;
        this.attack = attack;
        this.emoji = emoji;
        SetMesh();
        SetCollider();
        if (sleep) Sleep();
        else if (attack) Attack();
    }

    /// <summary>The drawn mesh and, for the truck, duck, heart, emoji and colour balls, the material.</summary>
    public void SetMesh()
    {
        if (renderer == null || !IsKind(type)) return;
        int k = (int)type;
        if (k < mshBall.Length) renderer.mesh = mshBall[k];
        switch (type)
        {
            case Type.Truck: SetShared(1); break;
            case Type.Duck: SetShared(2); break;
            case Type.Color: SetShared(3); break;
            case Type.Heart:
                renderer.material.color = Global.ballColors[GameRandom.Range(0, 6)];
                break;
            case Type.Emoji:
                SetShared(0);
                int i = emoji - 1;
                if (i >= 0 && i < txtEmoji.Length) renderer.material.mainTexture = txtEmoji[i];
                transform.rotation = Rotation.Euler(EmojiEuler);
                break;
        }

        void SetShared(int i)
        {
            if (i < mtrBall.Length && mtrBall[i] != null) renderer.sharedMaterial = mtrBall[i];
        }
    }

    /// <summary>The mesh a kind's hull is made of (-1 for kinds without one), and how much lower the kind is made.</summary>
    private static int HullMesh(Type kind, out float flatter)
    {
        flatter = kind == Type.Cylinder ? 0.07f : 0f;
        return kind switch { Type.Cylinder => 2, Type.Pyramid or Type.Cone => (int)kind, _ => -1 };
    }

    /// <summary>
    /// Works out the hulls of the kinds that have one at the balls' own size while the game loads: the first ball of
    /// a kind to join the world used to pay 1-7 ms for it, at a level change.
    /// </summary>
    public static void PrepareHulls(Mesh[] meshes, float scale)
    {
        foreach (var kind in Enum.GetValues<Type>())
        {
            int i = HullMesh(kind, out float flatter);
            if (i >= 0 && i < meshes.Length) MeshCollider.PrepareHull(meshes[i], new Vector3(scale, scale - flatter, scale));
        }
    }

    /// <summary>Only the kind's collider is on. The scale changes add up: each call takes them off again.</summary>
    public void SetCollider()
    {
        foreach (var c in Colliders())
            if (c != null) c.enabled = false;
        switch (type)
        {
            case Type.Sphere or Type.IcoSpehere or Type.Duck or Type.Emoji or Type.Color:
                Enable(cllSphere);
                break;
            case Type.Cube:
                Enable(cllBox);
                break;
            case Type.Cylinder or Type.Pyramid or Type.Cone:
                UseMesh(HullMesh(type, out float flatter));
                if (flatter > 0f) Shrink(flatter);
                break;
            case Type.Capsule or Type.Heart:
                Enable(cllCapsule);
                Shrink(0.03f);
                break;
            case Type.Truck:
                Enable(cllTruck);
                break;
        }

        void UseMesh(int i)
        {
            if (cllMesh == null) return;
            if (i < mshBall.Length) cllMesh.sharedMesh = mshBall[i];
            cllMesh.convex = true;
            cllMesh.enabled = true;
        }

        void Shrink(float y)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, s.Y - y, s.Z);
        }

        static void Enable(Collider? c)
        {
            if (c != null) c.enabled = true;
        }
    }

    public void Sleep()
    {
        if (rigidbody != null)
        {
            rigidbody.useGravity = false;
            rigidbody.velocity = Vector3.Zero;
        }
        isSleep = true;
    }

    public void Wake()
    {
        isSleep = false;
        if (attack)
        {
            Attack(); // flies level at the picker: gravity stays off
            return;
        }
        if (rigidbody == null) return;
        rigidbody.AddForce(new Vector3(0f, -0.3f, 0f), ForceMode.Impulse);
        rigidbody.AddTorque(new Vector3(0.5f, 0.5f, 0.5f), ForceMode.Impulse);
        rigidbody.useGravity = true;
    }

    /// <summary>A push towards the picker, which drives towards +z.</summary>
    public void Attack() => rigidbody?.AddForce(new Vector3(0f, 0f, -7f), ForceMode.Impulse);

    /// <summary>Bursts into ten ordinary balls of the same kind (spheres of ball colours for a colour ball).</summary>
    public void Explode()
    {
        var game = GameManager.instance;
        game?.PlayBallSound(GameManager.HapticType.Select);
        var template = game?.preBall;
        if (template != null && IsKind(type))
        {
            var f = Global.ballScaleFact[(int)type];
            var s = template.transform.localScale;
            var pieceScale = new Vector3(s.X * f.X, s.Y * f.Y, s.Z * f.Z);
            var at = transform.position;
            foreach (var offset in PieceOffsets)
            {
                var p = new Vector3(at.X + offset.X, 0.1f, at.Z + offset.Z);
                var copy = Instantiate(template, p, Quaternion.Identity, transform.parent);
                copy.transform.localScale = pieceScale;
                var piece = copy.GetComponent<Ball>();
                if (piece != null)
                {
                    piece.sleep = piece.explode = piece.attack = false;
                    piece.emoji = 1;
                    piece.type = type == Type.Color ? Type.Sphere : type;
                    piece.SetMesh();
                    piece.SetCollider();
                    if (type == Type.Color && piece.renderer != null)
                        piece.renderer.material.color = Global.ballColors[GameRandom.Range(0, 6)];
                }
                float u = GameRandom.Range(-0.1f, 0.1f);
                float v = GameRandom.Range(3.5f, 8.5f);
                float w = GameRandom.Range(-0.1f, 0.1f);
                var rb = piece?.rigidbody ?? copy.GetComponent<Rigidbody>();
                if (rb != null) rb.velocity = new Vector3(u, v, w);
            }
        }
        Destroy(gameObject, 0.05f);
    }

    /// <summary>Shatters on a gate's tray, knocking its neighbours upwards.</summary>
    public void ExplodeOnTray()
    {
        var at = transform.position;
        if (goShattered != null) Instantiate(goShattered, at, Quaternion.Identity, transform.parent);
        Destroy(gameObject);
        foreach (var c in Physics.OverlapSphere(at, 0.2f))
            c.attachedRigidbody?.AddExplosionForce(6f, at, 0.2f, 3f, ForceMode.Impulse);
    }

    /// <summary>Thrown forward out of the scoop into the gate's tray.</summary>
    public void Kick()
    {
        OutPicker();
        if (rigidbody == null) return;
        int a = GameRandom.Range(-8, 8);
        int b = GameRandom.Range(10, 13);
        // Swept while it flies, so it stops at the tray's walls instead of passing through them.
        rigidbody.collisionDetectionMode = CollisionDetectionMode.Continuous;
        rigidbody.velocity = new Vector3(a, 0f, b);
        // Not against what it closes on slower than a landed ball: a scoopful kicked together mostly drifts apart
        // slowly, and those pairs were most of the sweeping.
        Physics.sweepFromSpeed = LandedSpeed;
        _flying = true;
        _kickedAtY = transform.position.Y;
    }

    /// <summary>
    /// Below this speed a kicked ball goes back to plain contacts, which cost far less: a step at it moves 0.06, half of
    /// what a step needs to carry a ball through the tray's thinnest wall (the smallest ball's radius and half the
    /// wall, 0.13). Two balls closing slower than this are not swept either, for the same reason. Ending sooner
    /// would change the gate's count, which each touch of the tray adds to.
    /// </summary>
    public const float LandedSpeed = 3f;

    /// <summary>A kicked ball this far below where it was kicked has gone over the road's edge, where no wall needs it swept.</summary>
    public const float OffRoadDrop = 1f;

    private bool _flying;
    private float _kickedAtY;

    protected override void FixedUpdate()
    {
        if (!_flying || rigidbody == null) return;
        bool fast = rigidbody.velocity.LengthSquared() >= LandedSpeed * LandedSpeed;
        if (fast && transform.position.Y > _kickedAtY - OffRoadDrop) return;
        _flying = false;
        rigidbody.collisionDetectionMode = CollisionDetectionMode.Discrete;
    }

    /// <summary>Held: the grippy surface, and never again pulled by the magnet.</summary>
    public void InPicker()
    {
        SetSurface(mtrPhysic2);
        magnetizable = false;
    }

    public void OutPicker() => SetSurface(mtrPhysic);

    private void SetSurface(PhysicMaterial m)
    {
        foreach (var c in Colliders())
            if (c != null) c.sharedMaterial = m;
    }

    private Collider?[] Colliders() => [cllBox, cllSphere, cllCapsule, cllMesh, cllTruck];

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (explode && !isExploded)
        {
            bool qualifies = attack ? other.CompareTag("Picker") : other.CompareTag("Road") || other.CompareTag("Picker");
            if (!qualifies) return;
            isExploded = true;
            Explode();
        }
        if (other.name == "Door")
        {
            Invoke(nameof(ExplodeOnTray), 0.5f);
            GameManager.instance?.PlayBallSound(GameManager.HapticType.Select);
        }
        if (other.name == "Picker" && !isPlayedPickerSound)
        {
            isPlayedPickerSound = true;
            GameManager.instance?.PlayBallSound(GameManager.HapticType.Select);
        }
    }

    private static bool IsKind(Type t) => t >= Type.Sphere && t <= Type.Color;
}
