/*
 * Keeps colliders and bodies in lists where each object stores its own index, and joins the
 * fixed-step stage at the first registration. Step works on a snapshot of the colliders: it looks
 * up each one's body and shape, sweeps bodies against the bodyless solids, refreshes the moved
 * shapes and uses the grid to find pairs for the contact table, which Report turns into events.
 * The index lists hold snapshot positions, so they mean nothing outside the step that filled them.
 * Queries bypass snapshot and grid and compute shapes from the live list.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Duskvale.Engine.Physics;

/// <summary>
/// The colliders and bodies of the loaded scenes and the trigger contacts between them.
/// A step moves the bodies, then reports trigger contacts: all exits first, then enters, then stays,
/// each once per pair and step, to both objects (and to a body's object when the collider is on a child).
/// A contact needs a body on at least one side and a trigger on at least one side; colliders of one body
/// never touch each other. Switching a collider off (or its object, or destroying it) reports its exits at once.
/// </summary>
internal sealed class PhysicsWorld2D : IFrameSystem
{
    /// <summary>Gap a moved body keeps from solids so the next step starts outside them.</summary>
    public const float Skin = 0.002f;

    private const int MaxSlides = 4;

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// Entries outlive the step that made them; their step numbers tell Report whether a pair is
    /// new, continuing or gone.
    /// </summary>
    private readonly Dictionary<long, Contact> _contacts = new();
    private readonly UniformGrid _grid = new(2f);
    private readonly List<int> _candidates = new();
    private readonly List<int> _statics = new();
    private readonly List<Collider2D> _bodyShapes = new();
    private Collider2D[] _snapshot = new Collider2D[64];
    private TriggerEvent[] _events = new TriggerEvent[64];
    private int _step;
    private bool _scheduled;

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _contacts.Count;

    public int StepCount => _step;

    public void Add(Collider2D c)
    {
        if (Owns(c))
        {
            return;
        }

        Schedule();
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.FixedStep)
        {
            Step();
        }
    }

    // Steps run after every fixed update once anything physical exists.
    private void Schedule()
    {
        if (!_scheduled)
        {
            _scheduled = true;
            EngineRuntime.AddSystem(FrameStage.FixedStep, this);
        }
    }

    /// <summary>Stops the steps of a world that is being replaced.</summary>
    public void Unschedule()
    {
        if (_scheduled)
        {
            _scheduled = false;
            EngineRuntime.RemoveSystem(FrameStage.FixedStep, this);
        }
    }

    /// <summary>Unregisters the collider and reports the exits of its contacts now.</summary>
    public void Remove(Collider2D c)
    {
        if (!Owns(c))
        {
            return;
        }

        // The last collider fills the gap, so removal shifts nothing but changes list order:
        // removing a from [a, b, c] leaves [c, b] with c at index 0. The -1 must be written last,
        // because when c is itself the last entry, the line that updates last.WorldIndex would
        // overwrite it.
        var i = c.WorldIndex;
        var last = _colliders[^1];
        _colliders[i] = last;
        last.WorldIndex = i;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.WorldIndex = -1;

        var count = 0;
        TriggerEvent[]? exits = null;
        foreach (var (key, contact) in _contacts)
        {
            if (contact.A == c || contact.B == c)
            {
                // Exits go into a rented array and not into _events, because a trigger callback
                // can cause this removal while Report is still reading that buffer.
                exits ??= ArrayPool<TriggerEvent>.Shared.Rent(8);
                if (count == exits.Length)
                {
                    var bigger = ArrayPool<TriggerEvent>.Shared.Rent(count * 2);
                    Array.Copy(exits, bigger, count);
                    ArrayPool<TriggerEvent>.Shared.Return(exits, true);
                    exits = bigger;
                }

                exits[count++] = new TriggerEvent(TriggerPhase.Exit, contact.A, contact.B);
                // Removing an entry from a Dictionary does not invalidate its enumerator on
                // current .NET, while adding one would. That is why callbacks, which may change
                // the table, wait until this loop is done.
                _contacts.Remove(key);
            }
        }

        if (exits is not null)
        {
            try
            {
                for (var k = 0; k < count; k++)
                {
                    Deliver(exits[k]);
                }
            }
            finally
            {
                ArrayPool<TriggerEvent>.Shared.Return(exits, true);
            }
        }
    }

    public void Add(Rigidbody2D b)
    {
        if (!Owns(b))
        {
            Schedule();
            b.WorldIndex = _bodies.Count;
            _bodies.Add(b);
        }
    }

    /// <summary>
    /// Reports no exits itself. The next snapshot stops assigning this body to its colliders, so a
    /// pair left without a body on either side is not refreshed and exits in that step.
    /// </summary>
    public void Remove(Rigidbody2D b)
    {
        if (!Owns(b))
        {
            return;
        }

        var i = b.WorldIndex;
        var last = _bodies[^1];
        _bodies[i] = last;
        last.WorldIndex = i;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.WorldIndex = -1;
    }

    // An index left over from an earlier world (after a reset) is not ours.
    public bool Owns(Collider2D c) => (uint)c.WorldIndex < (uint)_colliders.Count && _colliders[c.WorldIndex] == c;

    /// <summary>
    /// The cast turns an index of -1 into 4294967295, so one comparison rejects both negative and
    /// too large values before the list is read. The identity check then rejects an index that fits
    /// this list but belongs to another object.
    /// </summary>
    public bool Owns(Rigidbody2D b) => (uint)b.WorldIndex < (uint)_bodies.Count && _bodies[b.WorldIndex] == b;

    /// <summary>One physics step: move bodies, then report trigger contacts.</summary>
    public void Step()
    {
        _step++;
        var n = TakeSnapshot();

        // Solid colliders without a body are the walls bodies stop at.
        _statics.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            if (c.Body is null && !c.IsTrigger)
            {
                _statics.Add(i);
            }
        }

        // Must run after the statics are collected and before shapes are refreshed, so that
        // contacts are judged at the positions where the bodies end up.
        for (var i = 0; i < _bodies.Count; i++)
        {
            MoveBody(_bodies[i], n);
        }

        // Bodies moved: refresh their colliders' shapes and bin everything.
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            if (c.Body is not null)
            {
                c.WorldShape = SafeShape(c);
            }
        }

        _grid.Clear();
        for (var i = 0; i < n; i++)
        {
            _grid.Insert(i, _snapshot[i].WorldShape.Bounds);
        }

        // Only colliders with a body start a search, since a contact needs one. A pair with bodies
        // on both sides is therefore found twice, and the second visit merely stamps the same
        // contact again.
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            if (c.Body is null)
            {
                continue;
            }

            _grid.Query(c.WorldShape.Bounds, _candidates);
            foreach (var j in _candidates)
            {
                if (j == i)
                {
                    continue;
                }

                var o = _snapshot[j];
                if (o.Body == c.Body || !(c.IsTrigger || o.IsTrigger))
                {
                    continue;
                }

                if (!Geometry2D.Overlaps(c.WorldShape, o.WorldShape))
                {
                    continue;
                }

                // Ordering by id gives both directions of a pair the same key: ids 7 and 3 become
                // (3 << 32) | 7 = 12884901895. The uint cast keeps a negative id from spreading
                // its sign bits over the upper half.
                var (a, b) = c.Id < o.Id ? (c, o) : (o, c);
                var key = ((long)a.Id << 32) | (uint)b.Id;
                // The reference points into the table, so LastStep is updated in place with a
                // single lookup. It is valid only until the table is changed, so nothing may be
                // added while it is in use.
                ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out var existed);
                if (!existed)
                {
                    contact = new Contact(a, b, _step);
                }
                else
                {
                    contact.LastStep = _step;
                }
            }
        }

        Report();
        Array.Clear(_snapshot, 0, n);
    }

    private int TakeSnapshot()
    {
        var n = _colliders.Count;
        if (_snapshot.Length < n)
        {
            _snapshot = new Collider2D[Math.Max(n, _snapshot.Length * 2)];
        }

        // Runs downward because Remove moves the last entry into the freed slot, and that entry
        // has already been checked.
        for (var i = n - 1; i >= 0; i--)
        {
            // Guards against objects that went away without their hooks.
            if (_colliders[i] is { Owner: null or { IsDestroyed: true } })
            {
                Remove(_colliders[i]);
            }
        }

        n = _colliders.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _snapshot[i] = c;
            // A body that is found but not registered here counts as none, which makes its solid
            // colliders act as walls for this step.
            var body = c.GameObject.GetComponentInParent<Rigidbody2D>();
            c.Body = body is not null && Owns(body) ? body : null;
            c.WorldShape = SafeShape(c);
        }

        return n;
    }

    private void Report()
    {
        var count = 0;
        // Contacts not stamped in this step have ended. Taking them out first leaves only live
        // pairs for the next two loops, which split them by whether they began in this step.
        foreach (var (key, contact) in _contacts)
        {
            if (contact.LastStep != _step)
            {
                Push(ref count, new TriggerEvent(TriggerPhase.Exit, contact.A, contact.B));
                _contacts.Remove(key);
            }
        }

        foreach (var (_, contact) in _contacts)
        {
            if (contact.EnteredStep == _step)
            {
                Push(ref count, new TriggerEvent(TriggerPhase.Enter, contact.A, contact.B));
            }
        }

        foreach (var (_, contact) in _contacts)
        {
            if (contact.EnteredStep != _step)
            {
                Push(ref count, new TriggerEvent(TriggerPhase.Stay, contact.A, contact.B));
            }
        }

        // Events are queued before any callback runs, so callbacks cannot disturb the loops above.
        // A queued exit has already left the table, so a Remove called from a callback does not
        // report it a second time.
        for (var i = 0; i < count; i++)
        {
            // A callback may switch a collider off; its exit is reported then and its other reports dropped.
            Deliver(_events[i]);
        }

        Array.Clear(_events, 0, count);
    }

    private void Push(ref int count, TriggerEvent e)
    {
        if (count == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }

        _events[count++] = e;
    }

    private void Deliver(in TriggerEvent e)
    {
        var exit = e.Phase == TriggerPhase.Exit;
        // Exits go to both sides regardless of registration. For the other phases, a false result
        // from the first side means the contact is over, so the second side is not told either.
        if (Send(e.A, e.Phase, e.B, exit))
        {
            Send(e.B, e.Phase, e.A, exit);
        }
    }

    /// <summary>Tells the collider's object and its body's object; false when a callback ended the contact.</summary>
    private bool Send(Collider2D self, TriggerPhase phase, Collider2D other, bool exit)
    {
        if (!exit && !(Owns(self) && Owns(other)))
        {
            return false;
        }

        var go = self.Owner;
        if (go is null)
        {
            return true;
        }

        go.RaiseTrigger(phase, other);
        var body = self.Body;
        // The body's object is told only when it differs from the collider's own, so one object
        // does not get the same event twice. Ownership is checked again because the callback just
        // raised may have removed either collider.
        if (body?.Owner is { } bodyObject && bodyObject != go)
        {
            if (!exit && !(Owns(self) && Owns(other)))
            {
                return false;
            }

            bodyObject.RaiseTrigger(phase, other);
        }

        return true;
    }

    private void MoveBody(Rigidbody2D body, int n)
    {
        if (!body.HasTarget)
        {
            return;
        }

        // Each target is consumed once; without a new one the body stays put in the next step.
        // Kinematic bodies take the whole delta and pass through walls, and Z is left as it was.
        body.HasTarget = false;
        var from = body.Position;
        var delta = body.Target - from;
        var moved = body.IsKinematic ? delta : Resolve(body, delta, n);
        if (moved == Vector2.Zero)
        {
            return;
        }

        var p = body.Transform.Position;
        body.Transform.Position = new Vector3(from + moved, p.Z);
    }

    /// <summary>How far the body's solid shapes get along delta, sliding along what they hit.</summary>
    private Vector2 Resolve(Rigidbody2D body, Vector2 delta, int n)
    {
        _bodyShapes.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            if (c.Body == body && !c.IsTrigger)
            {
                _bodyShapes.Add(c);
            }
        }

        if (_bodyShapes.Count == 0 || _statics.Count == 0)
        {
            return delta;
        }

        var moved = Vector2.Zero;
        var remaining = delta;
        // Each pass moves up to the nearest wall and redirects what is left. The loop ends when
        // the remainder is shorter than 1e-6 units, and movement still left after MaxSlides passes
        // is dropped.
        for (var slide = 0; slide < MaxSlides && remaining.LengthSquared() > 1e-12f; slide++)
        {
            var best = 1f;
            var bestNormal = Vector2.Zero;
            foreach (var c in _bodyShapes)
            {
                var s = c.WorldShape.Translated(moved);
                var swept = s.Bounds.Expanded(remaining);
                foreach (var j in _statics)
                {
                    var wall = _snapshot[j].WorldShape;
                    if (!swept.Overlaps(wall.Bounds))
                    {
                        continue;
                    }

                    // The strict comparison starts from 1, so bestNormal stays zero unless a wall
                    // cuts the move short, and that zero is what ends the loop after a free move.
                    // Among equal hits the first one supplies the normal.
                    if (Geometry2D.TimeOfImpact(s, remaining, wall, Skin, out var t, out var normal) && t < best)
                    {
                        best = t;
                        bestNormal = normal;
                    }
                }
            }

            moved += remaining * best;
            if (bestNormal == Vector2.Zero)
            {
                break;
            }

            // Removes only the part that presses into the wall. A move of (1,-1) onto a floor with
            // normal (0,1), stopped at 0.25, leaves (0.75,-0.75); into is -0.75, so the next pass
            // slides by (0.75,0).
            var rest = remaining * (1f - best);
            var into = Vector2.Dot(rest, bestNormal);
            remaining = into < 0f ? rest - bestNormal * into : rest;
        }

        return moved;
    }

    /// <summary>
    /// Replaces a shape with NaN or infinite coordinates by a point at the largest float on both
    /// axes, which keeps non-finite values out of the grid and the distance tests.
    /// </summary>
    private static Shape2D SafeShape(Collider2D c)
    {
        var s = c.ComputeShape();
        return s.IsFinite ? s : Shape2D.Point(new Vector2(float.MaxValue));
    }

    // ---- queries: computed from current positions, so they are right between steps too ----

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, bool hitTriggers)
    {
        if (!NormalizeRay(origin, ref direction, ref distance))
        {
            return default;
        }

        RaycastHit2D best = default;
        var bestDistance = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            // With equal distances the collider earlier in the list wins, and that order can
            // change when a collider is removed.
            if ((!hitTriggers && c.IsTrigger) || !RayHits(c, origin, direction, distance, out var d, out var normal) || d >= bestDistance)
            {
                continue;
            }

            bestDistance = d;
            best = new RaycastHit2D(c, origin + direction * d, normal, d);
        }

        return best;
    }

    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, bool hitTriggers, RaycastHit2D[] results)
    {
        if (results.Length == 0 || !NormalizeRay(origin, ref direction, ref distance))
        {
            return 0;
        }

        var count = 0;
        foreach (var c in _colliders)
        {
            if ((!hitTriggers && c.IsTrigger) || !RayHits(c, origin, direction, distance, out var d, out var normal))
            {
                continue;
            }

            // Insertion keeps the nearest hits when the buffer is too small.
            var at = count;
            while (at > 0 && results[at - 1].Distance > d)
            {
                at--;
            }

            if (at >= results.Length)
            {
                continue;
            }

            // When the buffer is full, the farthest entry falls off the end. With two slots
            // holding 2 and 5, a hit at 3 gets at = 1 and end = 1, so nothing shifts and 5 is
            // overwritten; a hit at 7 gets at = 2 and is skipped.
            var end = Math.Min(count, results.Length - 1);
            for (var k = end; k > at; k--)
            {
                results[k] = results[k - 1];
            }

            results[at] = new RaycastHit2D(c, origin + direction * d, normal, d);
            count = Math.Min(count + 1, results.Length);
        }

        return count;
    }

    public Collider2D? OverlapPoint(Vector2 point, bool hitTriggers)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return null;
        }

        foreach (var c in _colliders)
        {
            if ((hitTriggers || !c.IsTrigger) && Geometry2D.Contains(SafeShape(c), point))
            {
                return c;
            }
        }

        return null;
    }

    public int Overlap(in Shape2D query, bool hitTriggers, Collider2D[] results)
    {
        if (!query.IsFinite)
        {
            return 0;
        }

        var count = 0;
        var bounds = query.Bounds;
        foreach (var c in _colliders)
        {
            // A full buffer ends the search, so the results are the first matches in list order
            // and not the nearest ones.
            if (count == results.Length)
            {
                break;
            }

            if (!hitTriggers && c.IsTrigger)
            {
                continue;
            }

            var s = SafeShape(c);
            // Zero counts as a hit here, so touching shapes are found, unlike in Step, where
            // Overlaps needs a negative distance.
            if (bounds.Overlaps(s.Bounds) && Geometry2D.Distance(s, query, out _) <= 0f)
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>
    /// Scales the direction to length 1 so that hit distances come out in world units: (3,4)
    /// becomes (0.6,0.8). Writing the test as !(len &gt; 0f) rejects NaN along with zero. An
    /// infinite distance is accepted, a negative or NaN one is not.
    /// </summary>
    private static bool NormalizeRay(Vector2 origin, ref Vector2 direction, ref float distance)
    {
        var len = direction.Length();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(len > 0f) || !float.IsFinite(len) || float.IsNaN(distance) || distance < 0f)
        {
            return false;
        }

        direction /= len;
        return true;
    }

    private static bool RayHits(Collider2D c, Vector2 origin, Vector2 dir, float distance, out float d, out Vector2 normal)
    {
        var s = SafeShape(c);
        return Geometry2D.Raycast(s, origin, dir, distance, out d, out normal);
    }

    /// <summary>
    /// A holds the collider with the lower id. EnteredStep stays fixed while LastStep is stamped
    /// each step the pair still overlaps; both start at the same step, which marks the contact as
    /// new.
    /// </summary>
    private struct Contact(Collider2D a, Collider2D b, int step)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly int EnteredStep = step;
        public int LastStep = step;
    }

    private readonly record struct TriggerEvent(TriggerPhase Phase, Collider2D A, Collider2D B);
}
