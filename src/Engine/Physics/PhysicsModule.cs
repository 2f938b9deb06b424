/*
 * Keeps a Jitter world and the game's objects in step, and turns Jitter's contacts and the
 * module's own overlap tests into enter and exit calls on behaviours. Collider changes are mostly
 * queued in _dirty, and ProcessDirty attaches the shapes to a rigid body or to a static body made
 * on demand. FixedStep pushes transforms in, steps Jitter, copies poses back, then settles contact
 * ends and triggers. Reports wait in _events until Dispatch, so handlers run when the step's own
 * work is done. The lookups from shapes, arbiters and contacts back to colliders must be undone in
 * Detach and CloseAll before Jitter drops the shapes or the body.
 */
using System.Numerics;
using Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The physics world of a running <see cref="Engine.Core.World"/>. Each physics step: colliders enabled or changed since
/// the last step join their bodies; bodies whose transforms were moved by code follow them (kinematic ones by
/// velocity); Jitter steps; moving bodies write their transforms back; then contacts and triggers that began or
/// ended are reported to the behaviours of both objects.
/// </summary>
internal sealed class PhysicsModule : IEngineModule, IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{
    /// <summary>A contact that ends and begins again within this many steps was never broken (rolling balls flicker).</summary>
    public const int ContactEndDelaySteps = 3;

    /// <summary>
    /// Waking Jitter's workers costs more than a small or resting world's step: a new level's 200-odd waking balls
    /// step in a few milliseconds on one core, while on a busy machine the workers can keep a step waiting for tens.
    /// A world that need not replay (<see cref="Physics.deterministic"/> off) steps on them from this many bodies awake.
    /// </summary>
    public const int MultithreadFrom = 500;

    /// <summary>Tests pin the step to one thread or to the workers; null decides by the world's size.</summary>
    internal bool? forceThreads;

    private readonly JWorld _world = new();
    private readonly List<PhysicsBody> _bodies = [];
    /// <summary>
    /// Holds the one shared body of an object whose colliders have no rigidbody; RemoveBody drops
    /// the entry along with the body.
    /// </summary>
    private readonly Dictionary<GameObject, PhysicsBody> _staticBodies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Colliders waiting for ProcessDirty. Their dirtyQueued flag keeps one from being queued
    /// twice.
    /// </summary>
    private readonly List<Collider> _dirty = [];
    private readonly List<Collider> _triggers = [];
    /// <summary>
    /// Leads from a shape id in Jitter's contact key to the collider that built the shape. Attach
    /// fills it and Detach empties it, so a contact with an unknown shape is ignored.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    /// <summary>
    /// Remembers the pair a contact began with, so that its end takes back exactly what its
    /// beginning counted, even if Jitter reports the end after the shapes are gone.
    /// </summary>
    private readonly Dictionary<Arbiter, (Collider a, Collider b)> _arbiters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, ContactEntry> _contacts = [];
    /// <summary>
    /// Contacts whose count fell to zero and which may yet resume. Entries that resumed or were
    /// already ended can linger here until FinishPendingEnds sifts them out.
    /// </summary>
    private readonly List<ContactEntry> _pendingEnds = [];
    private readonly List<PhysicsEvent> _events = [];
    /// <summary>
    /// Kinematic bodies given a velocity for the coming step only; WriteBack stops them. One body
    /// can be listed twice if both its transform and a requested move drive it.
    /// </summary>
    private readonly List<PhysicsBody> _driven = [];
    /// <summary>
    /// Scratch list shared by UpdateTriggers and OverlapSphere. It is cleared before a query and
    /// holds nothing of use afterwards.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly List<Arbiter> _arbiterScratch = [];
    private readonly SphereShape _probe = new(1f);
    private readonly Action<Arbiter> _onBegin, _onEnd;
    private readonly INarrowPhaseFilter? _edgeFilter;
    /// <summary>
    /// One counter numbers both bodies and colliders. It is raised before use, so 0 is free to mean
    /// a collider that has no number yet.
    /// </summary>
    private int _serial;
    /// <summary>
    /// Counts finished steps, and is the clock by which contact ends are delayed.
    /// </summary>
    private int _step;
    private bool _disposed;

    public PhysicsModule()
    {
        // The delegates are made once and shared, so a new body subscribes without allocating its
        // own pair.
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _world.BroadPhaseFilter = this;
        // The world's present filter must be read before this module takes its place, because the
        // narrow phase Filter still asks it first.
        _edgeFilter = _world.NarrowPhaseFilter;
        _world.NarrowPhaseFilter = this;
        ApplyWorldSettings();
    }

    public int bodyCount => _bodies.Count;

    /// <summary>The bodies whose objects <paramref name="match"/> accepts, for leak checks.</summary>
    public int CountBodies(Func<GameObject, bool> match)
    {
        int n = 0;
        foreach (var b in _bodies)
            if (match(b.gameObject)) n++;
        return n;
    }
    /// <summary>Calls <paramref name="visit"/> with each awake rigid body's transform: the ones that may be moving.</summary>
    public void ForEachAwakeBody<T>(T state, Action<T, Transform> visit)
    {
        // The visitor must not add or remove bodies, since changing the list during this walk
        // makes the enumerator throw. The state argument lets callers pass a delegate that
        // captures nothing.
        foreach (var b in _bodies)
            if (b.rigidbody is { } rb && b.jbody.IsActive && !rb.isDestroyed) visit(state, rb.transform);
    }

    public int contactCount => _contacts.Count;
    public int trackedShapeCount => _shapeOwners.Count;
    public int trackedArbiterCount => _arbiters.Count;
    public int pendingEndCount => _pendingEnds.Count;
    public int stepCount => _step;
    internal JWorld jitter => _world;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Components outlive the world, so their links into it are cut here. No exit reports are
        // sent, and the disposed flag turns later steps, additions and dirty marks into no-ops.
        foreach (var b in _bodies)
        {
            if (b.rigidbody != null) b.rigidbody.body = null;
            foreach (var c in b.colliders)
            {
                c.body = null;
                c.shapes.Clear();
                c.occupants = null;
            }
        }
        _bodies.Clear();
        _world.Dispose();
    }

    private void ApplyWorldSettings()
    {
        // Runs before each step, so settings changed during play take effect at the next one.
        // Values are written only when they differ, with at least one sweep pass and no negative
        // sweep speed.
        var g = Conv.J(Physics.gravity);
        if (!_world.Gravity.Equals(g)) _world.Gravity = g;
        var mode = Physics.deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        if (_world.SolveMode != mode) _world.SolveMode = mode;
        int passes = Math.Max(1, Physics.sweepPasses);
        if (_world.CcdIterations != passes) _world.CcdIterations = passes;
        float sweepFrom = MathF.Max(0f, Physics.sweepFromSpeed);
        if (_world.CcdVelocityThreshold != sweepFrom) _world.CcdVelocityThreshold = sweepFrom;
    }

    // The frame ----------------------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        if (_disposed) return;
        ApplyWorldSettings();
        // New colliders must have their bodies before the loop below prepares those bodies.
        ProcessDirty();
        for (int i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        ProcessDirty(); // colliders that moved within their bodies
        // Marks where this step's reports start. Exits queued earlier, by handlers or by
        // ProcessDirty, keep their order, and only what Jitter's step adds is sorted.
        int first = _events.Count;
        _world.Step(dt, UseThreads());
        SortReports(first);
        // Poses go back before any handler runs, so behaviours see transforms as the step left
        // them.
        WriteBack();
        // Raised before the pending ends are looked at, so a contact that broke in this very step
        // already counts as one step old.
        _step++;
        FinishPendingEnds(false);
        UpdateTriggers();
        Dispatch();
    }

    private bool UseThreads()
    {
        // A forced choice overrides the settings and the body count alike.
        if (forceThreads is bool forced) return forced;
        // The threaded step does not replay: the workers hand the tree its moved boxes in the order they finish,
        // and each reinserted box draws its widening from the tree's generator in that order.
        if (!Physics.multithreaded || Physics.deterministic) return false;
        // With 499 bodies awake the step stays on one thread; with 500 it uses the workers.
        return _world.RigidBodies.ActiveCount >= MultithreadFrom;
    }

    public void LateFrame(float dt)
    {
        // F3 itself is the host's: the switch is flipped once a frame, before the world runs.
        if (RenderSettings.drawColliders && !_disposed) DrawColliders();
    }

    private void PrepareBody(PhysicsBody b, float dt)
    {
        // Mass is brought up to date before accelerations and the step make use of the body.
        if (b.massDirty) b.UpdateMass();
        var t = b.gameObject.transform;
        int version = t.version;
        var rb = b.rigidbody;
        // WriteBack stores the version its own write produced, so a difference here means
        // something else changed the transform since.
        bool moved = version != b.syncedVersion;
        if (moved)
        {
            b.syncedVersion = version;
            // A kinematic body is given a velocity so that it pushes what it meets on the way.
            // Static and dynamic bodies, and a body not yet prepared once, jump to the new place
            // instead.
            if (rb != null && rb.isKinematic && !b.teleportNext) Drive(b, t.position, t.rotation, dt);
            else
            {
                b.jbody.Position = Conv.J(t.position);
                b.jbody.Orientation = Conv.J(t.rotation);
                if (rb != null) b.jbody.SetActivationState(true);
            }
            // A change of scale also arrives as a new version, so the colliders on the body's own
            // object are checked too.
            CheckShapes(b, true);
        }
        else if (b.hasChildColliders) CheckShapes(b, false);
        // Only the first preparation after creation is a jump; from then on a kinematic body is
        // driven.
        b.teleportNext = false;
        if (rb == null) return;

        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            // The half that was not asked for is filled from the body's present pose, so a pure
            // move does not turn it and a pure turn does not shift it.
            var p = rb.hasMovePosition ? rb.movePosition : Conv.V(b.jbody.Position);
            var q = rb.hasMoveRotation ? rb.moveRotation : Conv.Q(b.jbody.Orientation);
            // Requests are used up by one step, so code that wants a steady motion must ask again.
            rb.hasMovePosition = rb.hasMoveRotation = false;
            if (rb.isKinematic) Drive(b, p, q, dt);
            else
            {
                b.jbody.Position = Conv.J(p);
                b.jbody.Orientation = Conv.J(q);
                b.jbody.SetActivationState(true);
            }
        }
        // Accelerations gathered since the last step become a change of speed: 10 units per second
        // squared over a 0.02 s step adds 0.2. Bodies that are not dynamic drop theirs, so nothing
        // is saved up for a later switch.
        if (rb.pendingAcceleration != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero)
        {
            if (b.isDynamic)
            {
                b.jbody.Velocity += Conv.J(rb.pendingAcceleration * dt);
                b.jbody.AngularVelocity += Conv.J(rb.pendingAngularAcceleration * dt);
            }
            rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.Zero;
        }
    }

    /// <summary>Sets a kinematic body's velocities so that this step ends at the target.</summary>
    private void Drive(PhysicsBody b, Vector3 target, Quaternion targetRotation, float dt)
    {
        var pos = Conv.V(b.jbody.Position);
        var rot = Conv.Q(b.jbody.Orientation);
        // Covers the whole distance in one step: 0.1 units in 0.02 s needs a speed of 5. A dt of
        // zero would give infinite or undefined velocities.
        var v = (target - pos) / dt;
        // The turn that leads from the present rotation to the target, in world axes, as the
        // angular velocity needs it.
        var dq = Quaternion.Normalize(targetRotation * Quaternion.Inverse(rot));
        // A quaternion and its negative are the same rotation. Keeping W at or above zero picks
        // the shorter way round, at most half a turn.
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var w = Vector3.Zero;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        // The vector part is the axis times the sine of half the angle. Near zero the axis cannot
        // be told and the division would blow up, so the body is left without spin.
        if (sinHalf > 1e-7f)
        {
            // For a quarter turn sinHalf and W are both about 0.707, so the arctangent gives 45
            // degrees and the angle is 90. Over 0.02 s that makes about 78.5 radians per second.
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        b.jbody.Velocity = Conv.J(v);
        b.jbody.AngularVelocity = Conv.J(w);
        // A body already at its target gets zero velocity and needs no stopping afterwards.
        b.driven = v != Vector3.Zero || w != Vector3.Zero;
        if (b.driven) _driven.Add(b);
    }

    /// <summary>Rebuilds colliders whose scale, or placement within a compound body, changed.</summary>
    private void CheckShapes(PhysicsBody b, bool bodyMoved)
    {
        var bt = b.gameObject.transform;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            var ct = c.transform;
            if (ct == bt)
            {
                // A collider on the body's own object has no offset from it, so only its scale can
                // make the built shape wrong.
                if (bodyMoved && !Near(Conv.Abs(ct.lossyScale), c.builtScale)) MarkDirty(c);
                continue;
            }
            int v = ct.version;
            if (v == c.syncedVersion) continue;
            // Noted even if no rebuild follows, so the pose is worked out once per change and not
            // again in every step.
            c.syncedVersion = v;
            var pose = PoseOf(c, b);
            // Compares with the pose the shapes were built from, not with the last one seen, so
            // slow drift adds up until it forces a rebuild. Opposite quaternions mean the same
            // rotation, hence the absolute value; the limit allows a turn of about 0.16 degrees. A
            // child carried along rigidly by its body passes unchanged.
            if (!Near(pose.offset, c.builtOffset) || !Near(pose.scale, c.builtScale) ||
                MathF.Abs(Quaternion.Dot(pose.rotation, c.builtRotation)) < 0.999999f)
                MarkDirty(c);
        }
    }

    /// <summary>
    /// The limit is on the squared distance, so it stands for a distance of 0.00001.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private void WriteBack()
    {
        // Only awake bodies are copied, so a resting one leaves its transform, and its version,
        // untouched.
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not PhysicsBody b || b.rigidbody == null) continue;
            var t = b.gameObject.transform;
            t.SetPositionAndRotation(Conv.V(b.jbody.Position), Conv.Q(b.jbody.Orientation));
            // Without this, PrepareBody would take the module's own write for a move by code and
            // place the body again in every step.
            b.syncedVersion = t.version;
        }
        // A move lasts one step, as the game asks for one each step; also for a body that was still waking.
        foreach (var b in _driven)
        {
            // Skips a body that was removed, whose index is -1, and the second listing of one
            // already stopped.
            if (b.index < 0 || !b.driven) continue;
            b.jbody.Velocity = JVector.Zero;
            b.jbody.AngularVelocity = JVector.Zero;
            b.driven = false;
        }
        _driven.Clear();
    }

    // Bodies and colliders -----------------------------------------------------------------------

    private PhysicsBody NewBody(GameObject owner, Rigidbody? rb)
    {
        var jb = _world.CreateRigidBody();
        // A body knows its own place in the list, which lets RemoveBody take it out without a
        // search.
        var b = new PhysicsBody(++_serial, owner, rb, jb) { index = _bodies.Count };
        _bodies.Add(b);
        jb.BeginCollide += _onBegin;
        jb.EndCollide += _onEnd;
        // Places the new body before colliders are attached or contacts can form, and records the
        // transform's version.
        b.TeleportToTransform();
        b.teleportNext = true;
        return b;
    }

    private void RemoveBody(PhysicsBody b)
    {
        // Must come first, while the body's contacts can still be listed. It also empties the
        // arbiter records, so an end that Jitter raises during the removal finds nothing left to
        // release.
        CloseAll(b);
        int last = _bodies.Count - 1;
        // The last body fills the gap: with five bodies, removing index 1 moves the one at index 4
        // there. The order of the list changes, so a loop that removes bodies has to run from the
        // end down.
        if (b.index != last)
        {
            _bodies[b.index] = _bodies[last];
            _bodies[b.index].index = b.index;
        }
        _bodies.RemoveAt(last);
        b.index = -1;
        if (b.isStatic) _staticBodies.Remove(b.gameObject);
        _world.Remove(b.jbody);
    }

    public void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.body != null) return;
        var b = NewBody(rb.gameObject, rb);
        rb.body = b;
        // Takes over velocity given to the rigidbody before it had a body to hold it.
        var (v, w) = rb.TakeStoredVelocity();
        if (v != Vector3.Zero) b.jbody.Velocity = Conv.J(v);
        if (w != Vector3.Zero) b.jbody.AngularVelocity = Conv.J(w);
        b.massDirty = true;
        // Colliders below now move with this body rather than their old one.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>()) MarkDirty(c);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        if (!_disposed)
        {
            rb.StoreVelocity(Vector3.Zero, Vector3.Zero);
            // Detach takes the collider out of this very list, so the loop walks a copy. Colliders
            // still active are queued to find another body at the next ProcessDirty.
            foreach (var c in b.colliders.ToArray())
            {
                Detach(c, true);
                if (c.isActiveAndEnabled) MarkDirty(c);
            }
            RemoveBody(b);
        }
        // Cleared last, as the colliders' attached body is still needed while contacts are being
        // ended. After disposal this is the only step left to do.
        rb.body = null;
    }

    public void ColliderEnabled(Collider c)
    {
        // The number is given once and kept when a collider is switched off and on, so its place
        // in sorted reports and query results stays the same.
        if (c.serial == 0) c.serial = ++_serial;
        MarkDirty(c);
    }

    public void ColliderDisabled(Collider c)
    {
        if (_disposed || c.body is not { } b) return;
        // Works at once rather than through the queue. If the collider also waits in _dirty,
        // ProcessDirty finds it without a body and inactive, and passes over it.
        Detach(c, true);
        // A static body exists only for its colliders, while a rigidbody's body stays even when it
        // has none.
        if (b.isStatic && b.colliders.Count == 0) RemoveBody(b);
    }

    public void MarkDirty(Collider c)
    {
        if (c.dirtyQueued || _disposed) return;
        c.dirtyQueued = true;
        _dirty.Add(c);
    }

    /// <summary>Colliders enabled or changed since the last step join, or rejoin, their bodies.</summary>
    internal void ProcessDirty()
    {
        if (_dirty.Count == 0) return;
        // The list may grow during the loop, as BodyFor can create a rigidbody's body and that
        // marks the colliders below it. They are handled in the same pass.
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            // Cleared before the work starts, so a collider marked again meanwhile is queued again
            // and not lost.
            c.dirtyQueued = false;
            var target = c.isActiveAndEnabled ? BodyFor(c) : null;
            // Contacts end at once only if the collider changes body or leaves the world. A
            // rebuild within the same body uses the delayed end, which a renewed touch cancels.
            if (c.body != null) Detach(c, target != c.body);
            if (target != null) Attach(c, target);
        }
        _dirty.Clear();
        // Runs downwards because RemoveBody moves the last body into the gap, and that one has
        // been visited already. Doing the mass here computes it once, however many colliders
        // joined.
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.massDirty) b.UpdateMass();
            if (b.isStatic && b.colliders.Count == 0) RemoveBody(b);
        }
    }

    private PhysicsBody BodyFor(Collider c)
    {
        var rb = c.attachedRigidbody;
        if (rb != null)
        {
            // The rigidbody may not have been added yet when its collider is processed, so its
            // body is made here.
            if (rb.body == null) AddRigidbody(rb);
            return rb.body!;
        }
        if (!_staticBodies.TryGetValue(c.gameObject, out var b))
        {
            b = NewBody(c.gameObject, null);
            _staticBodies[c.gameObject] = b;
        }
        return b;
    }

    private static ShapePose PoseOf(Collider c, PhysicsBody b)
    {
        var scale = Conv.Abs(c.transform.lossyScale);
        var bt = b.gameObject.transform;
        // On the body's own object the offset is nothing by definition, which also avoids rounding
        // errors from the inverse rotation.
        if (c.transform == bt) return new ShapePose(Vector3.Zero, Quaternion.Identity, scale);
        var inv = Quaternion.Inverse(bt.rotation);
        // Gives the offset in the body's axes but in world units, because scale is left to the
        // shapes. With the body at x = 10 turned half round about Y, a child at x = 12 has an
        // offset of -2 along X.
        var offset = Vector3.Transform(c.transform.position - bt.position, inv);
        var rot = Quaternion.Normalize(inv * c.transform.rotation);
        return new ShapePose(offset, rot, scale);
    }

    private void Attach(Collider c, PhysicsBody b)
    {
        var pose = PoseOf(c, b);
        // The pose used for building is kept, as CheckShapes compares with it to decide on a
        // rebuild.
        c.builtOffset = pose.offset;
        c.builtRotation = pose.rotation;
        c.builtScale = pose.scale;
        c.syncedVersion = c.transform.version;
        c.body = b;
        c.shapes.Clear();
        c.BuildShapes(pose, c.shapes);
        // Jitter is told to leave mass alone; the massDirty flag below has UpdateMass set it once
        // the other changes are in.
        if (c.shapes.Count > 0) b.jbody.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.shapes) _shapeOwners[s.ShapeId] = c;
        b.colliders.Add(c);
        if (c.transform != b.gameObject.transform) b.hasChildColliders = true;
        b.massDirty = true;
        // The broad phase filter keeps triggers out of contacts, so they are listed separately for
        // UpdateTriggers, starting with no occupants.
        if (c.isTrigger)
        {
            c.occupants = [];
            _triggers.Add(c);
        }
        if (b.rigidbody != null) b.jbody.SetActivationState(true);
    }

    /// <summary>
    /// Takes a collider out of its body. Its contacts and trigger stays end: at once when it leaves the world,
    /// or after the usual delay when it is only being rebuilt, so a rebuild that still touches reports nothing.
    /// </summary>
    private void Detach(Collider c, bool immediate)
    {
        var b = c.body!;
        _arbiterScratch.Clear();
        foreach (var a in b.jbody.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch)
        {
            if (!_arbiters.TryGetValue(a, out var rec) || (rec.a != c && rec.b != c)) continue;
            // Forgotten before the shapes go, so that Jitter's own report of the end is ignored
            // and the contact is not released twice.
            _arbiters.Remove(a);
            Release(rec.a, rec.b, immediate);
        }
        // The trigger's own stays end here whether or not the removal is immediate. After a
        // rebuild UpdateTriggers finds the occupants anew.
        if (c.occupants != null)
        {
            foreach (var o in c.occupants) TriggerEvents(PhysicsEventKind.TriggerExit, c, o.body, o.collider);
            c.occupants = null;
            _triggers.Remove(c);
        }
        // Other triggers may have this collider on record as the one they found. On a rebuild
        // their stays are left alone, and the next UpdateTriggers decides whether the body is
        // still inside.
        if (immediate)
            foreach (var t in _triggers)
                for (int i = t.occupants!.Count - 1; i >= 0; i--)
                    if (t.occupants[i].collider == c)
                    {
                        TriggerEvents(PhysicsEventKind.TriggerExit, t, t.occupants[i].body, c);
                        t.occupants.RemoveAt(i);
                    }
        if (c.shapes.Count > 0)
        {
            foreach (var s in c.shapes) _shapeOwners.Remove(s.ShapeId);
            b.jbody.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            c.shapes.Clear();
        }
        b.colliders.Remove(c);
        b.massDirty = true;
        // Must follow the releases and exit reports above, since both find the receiving object
        // through the collider's body.
        c.body = null;
        if (!b.isStatic) b.jbody.SetActivationState(true);
    }

    /// <summary>Ends every contact and trigger stay of a body that leaves the world.</summary>
    private void CloseAll(PhysicsBody b)
    {
        _arbiterScratch.Clear();
        foreach (var a in b.jbody.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch)
            if (_arbiters.Remove(a, out var rec)) Release(rec.a, rec.b, true);
        // Contacts waiting out their delay have no arbiter any more, so the walk above misses
        // them. They are ended now, because one of their two bodies is about to go.
        for (int i = _pendingEnds.Count - 1; i >= 0; i--)
        {
            var e = _pendingEnds[i];
            if (e.count == 0 && e.endStep >= 0 && (e.self == b || e.other == b)) EndContact(e);
        }
        foreach (var t in _triggers)
        {
            // The leaving body may own the trigger, in which case all its stays end, or be an
            // occupant, in which case only its own stay does.
            if (t.body == b)
            {
                foreach (var o in t.occupants!) TriggerEvents(PhysicsEventKind.TriggerExit, t, o.body, o.collider);
                t.occupants.Clear();
                continue;
            }
            for (int i = t.occupants!.Count - 1; i >= 0; i--)
                if (t.occupants[i].body == b)
                {
                    TriggerEvents(PhysicsEventKind.TriggerExit, t, b, t.occupants[i].collider);
                    t.occupants.RemoveAt(i);
                }
        }
    }

    // Materials ----------------------------------------------------------------------------------

    public void MaterialChanged(Collider c)
    {
        if (c.body is not { } b) return;
        // Friction and bounce are stored in the live contact, so a changed material must be
        // written into those already touching.
        foreach (var a in b.jbody.Contacts)
        {
            if (!_arbiters.TryGetValue(a, out var rec) || (rec.a != c && rec.b != c)) continue;
            Patch(a, rec.a, rec.b);
        }
    }

    private static void Patch(Arbiter a, Collider ca, Collider cb)
    {
        var (f, r) = PhysicMaterial.Combine(ca.surface, cb.surface);
        // Taken by reference, as writing to a copy would leave Jitter's contact as it was.
        ref var data = ref a.Handle.Data;
        data.Friction = f;
        data.Restitution = r;
    }

    // Contacts -----------------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter a)
    {
        if (_arbiters.ContainsKey(a)) return; // raised on both bodies
        ref var data = ref a.Handle.Data;
        // Shapes that no collider owns are left to Jitter with its own surface values, and nothing
        // is reported for them.
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var ca) || !_shapeOwners.TryGetValue(data.Key.Key2, out var cb)) return;
        _arbiters[a] = (ca, cb);
        Patch(a, ca, cb);
        // Both sides are counted, so each body's object hears of the other.
        Touch(ca, cb);
        Touch(cb, ca);
    }

    private void OnEndCollide(Arbiter a)
    {
        if (!_arbiters.Remove(a, out var rec)) return;
        Release(rec.a, rec.b, false);
    }

    private void Release(Collider ca, Collider cb, bool immediate)
    {
        Untouch(ca, cb, immediate);
        Untouch(cb, ca, immediate);
    }

    /// <summary>
    /// Packs the receiver's id into the upper 32 bits and the other body's serial into the lower:
    /// id 5 and serial 7 give 21474836487. The cast to uint keeps a negative serial from spreading
    /// its sign over the id.
    /// </summary>
    private static long Key(GameObject receiver, PhysicsBody other) => ((long)receiver.id << 32) | (uint)other.serial;

    private void Touch(Collider self, Collider other)
    {
        var sb = self.body!;
        var ob = other.body!;
        TouchReceiver(sb.gameObject, sb, ob, other);
        // A collider on a child object reports to the child as well as to the body's object, under
        // a key of its own.
        if (self.gameObject != sb.gameObject) TouchReceiver(self.gameObject, sb, ob, other);
    }

    private void TouchReceiver(GameObject receiver, PhysicsBody self, PhysicsBody other, Collider otherCollider)
    {
        long key = Key(receiver, other);
        if (!_contacts.TryGetValue(key, out var e))
        {
            e = new ContactEntry(key, receiver, self, other, otherCollider);
            _contacts[key] = e;
            // Made once and handed out again with the exit, so the exit carries the velocity
            // measured when the contact began.
            e.collision = new Collision
            {
                gameObject = other.gameObject,
                collider = otherCollider,
                rigidbody = other.rigidbody,
                relativeVelocity = other.velocity - self.velocity,
            };
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, receiver, e.collision, null));
        }
        else if (e.count == 0) e.endStep = -1; // touched again before the end was reported: it never ended
        // Two boxes of one body landing on a floor raise one enter and a count of 2. Lifting one
        // leaves 1, and only when both are off does the end begin.
        e.count++;
    }

    private void Untouch(Collider self, Collider other, bool immediate)
    {
        var sb = self.body;
        var ob = other.body;
        // Without both bodies the key cannot be formed, so nothing is counted down.
        if (sb == null || ob == null) return;
        UntouchReceiver(sb.gameObject, ob, immediate);
        if (self.gameObject != sb.gameObject) UntouchReceiver(self.gameObject, ob, immediate);
    }

    private void UntouchReceiver(GameObject receiver, PhysicsBody other, bool immediate)
    {
        if (!_contacts.TryGetValue(Key(receiver, other), out var e)) return;
        if (e.count > 0) e.count--;
        if (e.count > 0) return;
        if (immediate) EndContact(e);
        else if (e.endStep < 0)
        {
            // Starts the delay. The test above leaves a contact that is already waiting with its
            // first end step and a single listing.
            e.endStep = _step;
            _pendingEnds.Add(e);
        }
    }

    private void EndContact(ContactEntry e)
    {
        // Marks any listing left in _pendingEnds as finished. The removal test below then keeps a
        // second call from reporting another exit.
        e.endStep = -1;
        if (!_contacts.Remove(e.key)) return;
        _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, e.receiver, e.collision, null));
    }

    private void FinishPendingEnds(bool all)
    {
        int w = 0;
        for (int i = 0; i < _pendingEnds.Count; i++)
        {
            var e = _pendingEnds[i];
            // Drops entries that were touched again or already ended; those still waiting are
            // packed to the front of the list.
            if (e.count > 0 || e.endStep < 0 || !_contacts.ContainsKey(e.key)) continue;
            // A contact that breaks while _step is 10 is looked at with the counter at 11, 12 and
            // 13, and its exit is queued at 13, two steps after the one in which it broke.
            if (all || _step - e.endStep >= ContactEndDelaySteps) EndContact(e);
            else _pendingEnds[w++] = e;
        }
        _pendingEnds.RemoveRange(w, _pendingEnds.Count - w);
    }

    // The broad phase filter runs on Jitter's worker threads: it only reads.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that did not come from a collider are left to Jitter's normal handling.
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.collider;
        var cb = sb.collider;
        // Triggers make no contacts and push nothing; UpdateTriggers finds their overlaps after
        // the step.
        if (ca.isTrigger || cb.isTrigger) return false;
        return !Physics.GetIgnoreLayerCollision(ca.gameObject.layer, cb.gameObject.layer);
    }

    /// <summary>
    /// Gives a new contact with a bouncy side the two colliders' combined surface before its first point is made:
    /// Jitter works out the bounce of a point when it is added, so setting it when the contact begins is too late.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // The filter that was there first may reject the contact or adjust its points through the
        // references, so its verdict comes before anything is created.
        if (_edgeFilter != null && !_edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        // Without bounce Jitter's own contact is right at first; its friction is set when it begins.
        if (sa.collider.surface.bounciness <= 0f && sb.collider.surface.bounciness <= 0f) return true;
        ulong ia = shapeA.ShapeId, ib = shapeB.ShapeId;
        var ba = shapeA.RigidBody;
        var bb = shapeB.RigidBody;
        // Puts the smaller id first, so a pair leads to the same arbiter whichever way round it
        // arrives. The bodies are swapped with the ids to stay beside their own shapes.
        if (ia > ib)
        {
            (ia, ib) = (ib, ia);
            (ba, bb) = (bb, ba);
        }
        // An existing contact already had its surface set when it was made or began.
        if (_world.GetArbiter(ia, ib, out _)) return true;
        _world.GetOrCreateArbiter(ia, ib, ba, bb, out var arbiter);
        Patch(arbiter, sa.collider, sb.collider);
        return true;
    }

    // Triggers -----------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var t = _triggers[ti];
            var tb = t.body;
            var occ = t.occupants;
            // A trigger without a body or an occupant list is not attached at present.
            if (tb == null || occ == null) continue;
            // Stays are marked unseen, the search marks those it meets again, and what is still
            // unmarked at the end has left.
            foreach (var o in occ) o.seen = false;
            foreach (var s in t.shapes)
            {
                var box = s.WorldBoundingBox;
                _hits.Clear();
                // Finds whatever meets the shape's bounding box, which is only a first sieve;
                // Overlap decides below.
                _world.DynamicTree.Query(_hits, box);
                foreach (var p in _hits)
                {
                    if (p is not IColliderShape { collider: var c } || c.isTrigger || c.body is not { } cb || cb == tb) continue;
                    // Two static bodies raise no trigger reports.
                    if (tb.isStatic && cb.isStatic) continue;
                    if (Physics.GetIgnoreLayerCollision(t.gameObject.layer, c.gameObject.layer)) continue;
                    var stay = Find(occ, cb);
                    // A stay belongs to a body, not to a collider, so once one collider of it has
                    // been found the exact test is skipped for the rest.
                    if (stay is { seen: true }) continue;
                    if (!Overlap(s, (RigidBodyShape)p)) continue;
                    // The first collider found stays on record even if another one now overlaps,
                    // so the exit names the same collider as the enter.
                    if (stay != null) { stay.seen = true; continue; }
                    occ.Add(new TriggerOccupant(cb, c));
                    TriggerEvents(PhysicsEventKind.TriggerEnter, t, cb, c);
                }
            }
            for (int i = occ.Count - 1; i >= 0; i--)
            {
                if (occ[i].seen) continue;
                var o = occ[i];
                occ.RemoveAt(i);
                TriggerEvents(PhysicsEventKind.TriggerExit, t, o.body, o.collider);
            }
        }
    }

    private static TriggerOccupant? Find(List<TriggerOccupant> list, PhysicsBody b)
    {
        foreach (var o in list)
            if (o.body == b) return o;
        return null;
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        // Copied to locals because the call takes its arguments by read-only reference, which a
        // property cannot supply directly.
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void TriggerEvents(PhysicsEventKind kind, Collider trigger, PhysicsBody otherBody, Collider other)
    {
        var tb = trigger.body;
        if (tb != null)
        {
            // The trigger's side is told of the collider that came, and the other side of the
            // trigger. With both colliders on child objects one event makes four reports, and with
            // neither it makes two.
            _events.Add(new PhysicsEvent(kind, tb.gameObject, null, other));
            if (trigger.gameObject != tb.gameObject) _events.Add(new PhysicsEvent(kind, trigger.gameObject, null, other));
        }
        _events.Add(new PhysicsEvent(kind, otherBody.gameObject, null, trigger));
        if (other.gameObject != otherBody.gameObject) _events.Add(new PhysicsEvent(kind, other.gameObject, null, trigger));
    }

    // Reports ------------------------------------------------------------------------------------

    /// <summary>
    /// Contacts may begin on worker threads in any order; the step's reports are put in a fixed order (by the
    /// receiving object, then the other body) so that seeded runs replay alike.
    /// </summary>
    private void SortReports(int first)
    {
        int n = _events.Count - first;
        if (n < 2) return;
        // Only the tail is sorted, as moving earlier reports could put an exit before the enter it
        // belongs to.
        _events.Sort(first, n, ReportOrder.Instance);
    }

    private sealed class ReportOrder : IComparer<PhysicsEvent>
    {
        public static readonly ReportOrder Instance = new();

        public int Compare(PhysicsEvent x, PhysicsEvent y)
        {
            int c = x.receiver.id.CompareTo(y.receiver.id);
            if (c != 0) return c;
            // For one receiver enters come before exits, and equal kinds go by the serial of the
            // other collider: with colliders 4 and 9 entering and 2 leaving, the order is 4, 9, 2.
            c = ((int)x.kind).CompareTo((int)y.kind);
            if (c != 0) return c;
            return (x.collision?.collider.serial ?? 0).CompareTo(y.collision?.collider.serial ?? 0);
        }
    }

    private void Dispatch()
    {
        // Handlers may end more contacts (a trigger switched off): those are reported in this same pass.
        for (int i = 0; i < _events.Count && i < 1_000_000; i++)
        {
            // The count is read again on each turn, so reports queued by handlers are reached too.
            // The upper limit stops handlers that keep causing new ones, and what is left over is
            // cleared.
            var ev = _events[i];
            var go = ev.receiver;
            // Checked at delivery and not when queued, since an earlier handler may have destroyed
            // or switched off the receiver.
            if (go.isDestroyed || !go.activeInHierarchy) continue;
            var comps = go.components;
            // Walked by index, as a handler may add or remove components, which would break an
            // enumerator.
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.isActiveAndEnabled) continue;
                // A handler that throws is logged, and the other behaviours still get their call.
                try
                {
                    switch (ev.kind)
                    {
                        case PhysicsEventKind.CollisionEnter: c.CallOnCollisionEnter(ev.collision!); break;
                        case PhysicsEventKind.CollisionExit: c.CallOnCollisionExit(ev.collision!); break;
                        case PhysicsEventKind.TriggerEnter: c.CallOnTriggerEnter(ev.other!); break;
                        case PhysicsEventKind.TriggerExit: c.CallOnTriggerExit(ev.other!); break;
                    }
                }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        _events.Clear();
    }

    // Queries ------------------------------------------------------------------------------------

    public int OverlapSphere(Vector3 position, float radius, int layerMask, bool hitTriggers, List<Collider> results)
    {
        // Brings in colliders enabled or changed since the last step. Existing bodies whose
        // transforms were moved since then are still tested where Jitter has them.
        ProcessDirty();
        // A zero or negative radius becomes a tiny sphere, so the query acts much like a point
        // test.
        radius = MathF.Max(radius, 1e-4f);
        _probe.Radius = radius;
        var centre = Conv.J(position);
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        _hits.Clear();
        _world.DynamicTree.Query(_hits, box);
        // Hits are added after what the caller's list already holds; the search for doubles, the
        // sort and the returned count cover only the new part.
        int start = results.Count;
        var probe = (RigidBodyShape)_probe;
        var identity = JQuaternion.Identity;
        foreach (var p in _hits)
        {
            if (p is not IColliderShape { collider: var c } || c.body == null) continue;
            // Layer 3 tests bit 8 of the mask, so masks of 8 or -1 let it through. The & 31 keeps
            // the shift within the mask's 32 bits.
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (c.isTrigger && !hitTriggers) continue;
            if (c.shapes.Count > 1 && Contains(results, start, c)) continue; // a triangle mesh meets the query with many shapes
            var shape = (RigidBodyShape)p;
            var pb = shape.RigidBody.Position;
            if (shape is SphereColliderShape ball)
            {
                // Balls are most of what a query meets: their test needs no general solver.
                float reach = radius + ball.Radius;
                // Squares are compared to save the root: radii of 1 and 0.5 reach 1.5, so a
                // squared distance up to 2.25 is a hit, and just touching counts.
                if ((pb - centre).LengthSquared() <= reach * reach) results.Add(c);
                continue;
            }
            var ob = shape.RigidBody.Orientation;
            if (NarrowPhase.Overlap(in probe, in shape, in identity, in ob, in centre, in pb)) results.Add(c);
        }
        // The tree lists its leaves in an order its whole history decides (which boxes moved, woke or were
        // reinserted first); a caller that draws a number per hit (the gate's kick) must meet them alike each run.
        if (results.Count - start > 1) results.Sort(start, results.Count - start, BySerial.Instance);
        return results.Count - start;
    }

    /// <summary>Colliders in the order they came into this world: the same in every run of one seed.</summary>
    private sealed class BySerial : IComparer<Collider>
    {
        public static readonly BySerial Instance = new();

        public int Compare(Collider? x, Collider? y) => x!.serial.CompareTo(y!.serial);
    }

    private static bool Contains(List<Collider> list, int start, Collider c)
    {
        // Starts at this query's own hits, so a collider left in the list by an earlier query can
        // be added again.
        for (int i = start; i < list.Count; i++)
            if (list[i] == c) return true;
        return false;
    }

    // Debug view ---------------------------------------------------------------------------------

    private void DrawColliders()
    {
        foreach (var b in _bodies)
        {
            // Grey is static, blue is kinematic and green is dynamic, darker when asleep. Triggers
            // are drawn yellow whatever their body is.
            Color color = b.rigidbody switch
            {
                null => new Color(0.6f, 0.6f, 0.6f),
                { isKinematic: true } => new Color(0.3f, 0.6f, 1f),
                _ => b.jbody.IsActive ? new Color(0.3f, 1f, 0.3f) : new Color(0.2f, 0.5f, 0.2f),
            };
            foreach (var c in b.colliders) c.DrawOutline(c.isTrigger ? new Color(1f, 0.85f, 0.2f) : color);
        }
    }
}
