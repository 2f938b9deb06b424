using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One Jitter body: a rigid body's object with its colliders, or the colliders of one static object.</summary>
internal sealed class PhysicsBody
{
    public readonly int serial;
    public readonly GameObject gameObject;
    public readonly Rigidbody? rigidbody;
    public readonly RigidBody jbody;
    public readonly List<Collider> colliders = [];
    public int index = -1;
    public int syncedVersion = -1;
    public bool massDirty;
    public bool hasChildColliders;
    public bool driven;
    public bool teleportNext = true;

    public PhysicsBody(int serial, GameObject gameObject, Rigidbody? rigidbody, RigidBody jbody)
    {
        this.serial = serial;
        this.gameObject = gameObject;
        this.rigidbody = rigidbody;
        this.jbody = jbody;
        jbody.Tag = this;
        ApplySettings();
    }

    public bool isStatic => rigidbody == null;
    public bool isDynamic => rigidbody is { isKinematic: false };

    public void ApplySettings()
    {
        var rb = rigidbody;
        if (rb == null)
        {
            if (jbody.MotionType != MotionType.Static) jbody.MotionType = MotionType.Static;
            return;
        }
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jbody.MotionType != type)
        {
            jbody.MotionType = type;
            if (type == MotionType.Kinematic)
            {
                jbody.Velocity = JVector.Zero;
                jbody.AngularVelocity = JVector.Zero;
            }
            massDirty = true;
        }
        jbody.AffectedByGravity = rb.useGravity;
        jbody.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        // Drag is given per second; Jitter damps per step. Jitter's small angular damping stays as a floor, for calm piles.
        float dt = World.FixedDeltaTime;
        float lin = 1f - 1f / (1f + rb.drag * dt);
        float ang = MathF.Max(0.005f, 1f - 1f / (1f + rb.angularDrag * dt));
        jbody.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        jbody.SetActivationState(true);
    }

    /// <summary>Places the body where its transform is, keeping its velocity.</summary>
    public void TeleportToTransform()
    {
        var t = gameObject.transform;
        jbody.Position = Conv.J(t.position);
        jbody.Orientation = Conv.J(t.rotation);
        syncedVersion = t.version;
        if (!isStatic) jbody.SetActivationState(true);
    }

    public void UpdateMass()
    {
        massDirty = false;
        if (rigidbody is not { isKinematic: false } rb) return;
        foreach (var s in jbody.Shapes)
            if (s is Jitter2.Collision.Shapes.TriangleShape) return; // no volume: keep the mass it has
        try { jbody.SetMassInertia(rb.mass); }
        catch (ArgumentException) { jbody.SetMassInertia(JSymmetricMatrix.Identity, rb.mass, false); }
    }

    public Vector3 velocity => isStatic ? Vector3.Zero : Conv.V(jbody.Velocity);
}

/// <summary>A body inside a trigger, with the first of its colliders found there.</summary>
internal sealed class TriggerOccupant(PhysicsBody body, Collider collider)
{
    public readonly PhysicsBody body = body;
    public readonly Collider collider = collider;
    public bool seen = true;
}

/// <summary>One object's contact with another body, counted over the shape pairs that touch.</summary>
internal sealed class ContactEntry(long key, GameObject receiver, PhysicsBody self, PhysicsBody other, Collider otherCollider)
{
    public readonly long key = key;
    public readonly GameObject receiver = receiver;
    public readonly PhysicsBody self = self;
    public readonly PhysicsBody other = other;
    public Collider otherCollider = otherCollider;
    public int count;
    public int endStep = -1;
    public Collision? collision;
}

internal enum PhysicsEventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

internal readonly struct PhysicsEvent(PhysicsEventKind kind, GameObject receiver, Collision? collision, Collider? other)
{
    public readonly PhysicsEventKind kind = kind;
    public readonly GameObject receiver = receiver;
    public readonly Collision? collision = collision;
    public readonly Collider? other = other;
}
