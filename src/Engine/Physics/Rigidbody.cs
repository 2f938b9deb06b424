using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a moving body. A dynamic body falls, is pushed and
/// bounces; a kinematic one moves only where it is told (<see cref="MovePosition"/> or its transform) and pushes
/// dynamic bodies out of its way, carried out as a velocity over the step so nothing passes through it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private CollisionDetectionMode _collisionDetectionMode;

    internal PhysicsBody? body;

    // Velocity set while the body is not in the world, given to it when it joins.
    private Vector3 _velocity, _angularVelocity;

    // Pushes applied over the next step (forces and accelerations), as velocity changes per second.
    internal Vector3 pendingAcceleration, pendingAngularAcceleration;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    private RigidBody? jb => body?.jbody;

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-6f, value);
            if (body != null) body.massDirty = true;
        }
    }

    /// <summary>Air resistance: the share of its speed the body loses per second, roughly.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); body?.ApplySettings(); } }

    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); body?.ApplySettings(); } }

    public bool useGravity { get => _useGravity; set { _useGravity = value; body?.ApplySettings(); } }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body == null) return;
            body.ApplySettings();
            // A mesh collider's shape depends on whether its body moves freely.
            var module = World.Current?.FindModule<PhysicsModule>();
            foreach (var c in body.colliders)
                if (c is MeshCollider) module?.MarkDirty(c);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { _collisionDetectionMode = value; body?.ApplySettings(); }
    }

    public Vector3 velocity
    {
        get => jb is { } b ? Conv.V(b.Velocity) : _velocity;
        set
        {
            if (jb is { } b)
            {
                b.Velocity = Conv.J(value);
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else _velocity = value;
        }
    }

    /// <summary>Turning speed in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => jb is { } b ? Conv.V(b.AngularVelocity) : _angularVelocity;
        set
        {
            if (jb is { } b)
            {
                b.AngularVelocity = Conv.J(value);
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else _angularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it moves the body there at once, as a teleport.</summary>
    public Vector3 position
    {
        get => jb is { } b ? Conv.V(b.Position) : transform.position;
        set
        {
            transform.position = value;
            body?.TeleportToTransform();
        }
    }

    public Quaternion rotation
    {
        get => jb is { } b ? Conv.Q(b.Orientation) : transform.rotation;
        set
        {
            transform.rotation = value;
            body?.TeleportToTransform();
        }
    }

    internal (Vector3 linear, Vector3 angular) TakeStoredVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    internal void StoreVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    // Pushes --------------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        if (mode is ForceMode.Force or ForceMode.Acceleration && force != Vector3.Zero) jb?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A turning push about the world axes; heavier and larger bodies turn less unless the mode ignores mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        var dw = mode is ForceMode.Force or ForceMode.Impulse ? ApplyInverseInertia(torque) : torque;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            pendingAngularAcceleration += dw;
            if (torque != Vector3.Zero) jb?.SetActivationState(true);
        }
        else angularVelocity += dw;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (jb is not { } b) return torque / _mass;
        var q = Conv.Q(b.Orientation);
        var local = Vector3.Transform(torque, Quaternion.Inverse(q));
        var inv = b.InverseInertia;
        var jl = Conv.J(local);
        var w = JVector.Transform(jl, inv);
        return Vector3.Transform(Conv.V(w), q);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that fades to nothing at <paramref name="explosionRadius"/>,
    /// measured to the nearest point of the body's colliders. A positive <paramref name="upwardsModifier"/> lowers the
    /// centre the direction is taken from, so bodies are thrown upwards too. A radius of 0 reaches any distance at full strength.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = position;
        var nearest = centre;
        float best = float.MaxValue;
        if (body != null)
            foreach (var c in body.colliders)
            {
                var p = c.ClosestPoint(explosionPosition);
                float d = Vector3.DistanceSquared(p, explosionPosition);
                if (d < best) { best = d; nearest = p; }
            }
        float distance = Vector3.Distance(nearest, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = centre - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * scale), mode);
    }

    // Moves --------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics step. A kinematic body travels there at the
    /// speed this takes, pushing what is in its way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="target"/> during the next physics step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion target)
    {
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    /// <summary>Lets the body rest until something touches or pushes it.</summary>
    public void Sleep()
    {
        if (jb is not { } b) return;
        if (!_isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        // A body alone in its island sleeps at once; one touching others sleeps with them when they rest.
        if (b.Island is { Bodies.Count: 1 } island && b.World is { } w) w.ForceSleepIsland(island);
        else b.SetActivationState(false);
    }

    public void WakeUp() => jb?.SetActivationState(true);

    public bool IsSleeping() => jb is { } b && !b.IsActive;

    protected override void OnEnable() => World.Current?.GetModule<PhysicsModule>().AddRigidbody(this);
    protected override void OnDisable() => World.Current?.FindModule<PhysicsModule>()?.RemoveRigidbody(this);
}
