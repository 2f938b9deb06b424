using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A shape attached to an object that takes part in physics. The colliders of an object and of its children
/// make one body with the nearest <see cref="Rigidbody"/> above them; colliders without one make a static body
/// per object. Only enabled colliders of active objects collide.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicMaterial? _material;
    [SerializeField] private bool _ownsMaterial;

    // Kept by the physics layer while the collider is in its world.
    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = [];
    internal bool dirtyQueued;
    internal int serial;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal int syncedVersion = -1;
    internal List<TriggerOccupant>? occupants;

    /// <summary>A trigger reports bodies entering and leaving it and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The surface, possibly shared with other colliders; null is the default surface.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
            MaterialChanged();
        }
    }

    /// <summary>This collider's own surface, copied from the shared one on first use.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (!_ownsMaterial || _material == null)
            {
                _material = _material == null ? new PhysicMaterial() : new PhysicMaterial(_material);
                _ownsMaterial = true;
                MaterialChanged();
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
            MaterialChanged();
        }
    }

    internal PhysicMaterial surface => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.isActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0) return ComputeBounds();
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b, out box);
            }
            return Bounds.FromMinMax(Conv.V(box.Min), Conv.V(box.Max));
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    internal abstract Bounds ComputeBounds();

    /// <summary>Builds the shapes in the body's frame, given the collider's placement relative to the body.</summary>
    internal abstract void BuildShapes(in ShapePose pose, List<RigidBodyShape> into);

    internal abstract void DrawOutline(Color color);

    protected override void OnEnable() => World.Current?.GetModule<PhysicsModule>().ColliderEnabled(this);
    protected override void OnDisable() => World.Current?.FindModule<PhysicsModule>()?.ColliderDisabled(this);

    /// <summary>The size or kind of the shape changed: the body rebuilds it before the next step.</summary>
    protected void ShapeChanged()
    {
        if (body != null) World.Current?.FindModule<PhysicsModule>()?.MarkDirty(this);
    }

    private void MaterialChanged()
    {
        if (body != null) World.Current?.FindModule<PhysicsModule>()?.MaterialChanged(this);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // A copy that owned its material gets its own copy, so tuning one ball leaves the template alone.
        if (_ownsMaterial && _material != null) _material = new PhysicMaterial(_material);
    }
}
