using System.Numerics;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of a <see cref="GameObject"/>, relative to its parent, plus the
/// ordered list of children. The world matrix is cached and recomputed only after a change up the chain.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotationZ;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private float _worldRotationZ;
    private bool _worldDirty = true;

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor, or this transform for a root object.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>The position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotationZ
    {
        get => _localRotationZ;
        set
        {
            if (_localRotationZ == value)
            {
                return;
            }

            _localRotationZ = value;
            MarkDirty();
        }
    }

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // With an unrotated parent at (10, 0, 0) and scale 2, setting (14, 0, 0) stores the local
        // position (2, 0, 0).
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float RotationZ
    {
        // The angle is a plain sum up the chain and is not wrapped: 270 in the parent plus 180
        // here reads as 450.
        get
        {
            Refresh();
            return _worldRotationZ;
        }
        set => LocalRotationZ = _parent == null ? value : value - _parent.RotationZ;
    }

    /// <summary>World scale as the product of the scales up the chain (exact while rotations keep axes aligned).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Maps local points to world points.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>Maps world points to local points.</summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>How many children the transform has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The world position of a point given in this transform's space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>World point to this transform's local space; a degenerate (zero-scale) chain maps by offset only.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var world = LocalToWorldMatrix;
        // With a zero scale and the origin at (3, 0, 0), the point (5, 1, 0) maps to (2, 1, 0).
        return Matrix4x4.Invert(world, out var inverse)
            ? Vector3.Transform(worldPoint, inverse)
            : worldPoint - world.Translation;
    }

    /// <summary>The child at an index, in order.</summary>
    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one, -1 into 4294967295, so one comparison
        // checks both ends.
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{GameObject.Name}\" has {_children.Count} children");
        }

        return _children[index];
    }

    /// <summary>A direct child by name, or a descendant by a path such as "Panel/Title". Skips destroyed objects.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        // For "Panel/Title" the first turn finds "Panel" and moves start to 6; the second sees no
        // slash and returns "Title". Among children of equal name the first is taken, with no
        // return to a later one if the rest of the path fails there.
        while (true)
        {
            var slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            var next = current.FindDirectChild(segment);
            if (next == null)
            {
                return null;
            }

            if (slash < 0)
            {
                return next;
            }

            current = next;
            start = slash + 1;
        }
    }

    /// <summary>Whether this transform is the ancestor or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This transform's place among its parent's children (or the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent._children.IndexOf(this);
        }

        // Without a root list the index reads 0, and SetSiblingIndex does nothing.
        return GameObject.SceneRoots?.IndexOf(GameObject) ?? 0;
    }

    /// <summary>Moves this transform to a place among its siblings; indices past the end put it last.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            Move(_parent._children, this, index);
        }
        else if (GameObject.SceneRoots is { } roots)
        {
            Move(roots, GameObject, index);
        }
    }

    /// <summary>Moves this transform before its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform after its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept, else the local ones.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // A loop in the parent chain would keep Root and IsChildOf from ending, so this check
        // comes before any link changes.
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent \"{GameObject.Name}\" under its own descendant \"{parent.GameObject.Name}\"");
            return;
        }

        Vector3 worldPosition = default;
        float worldRotation = 0;
        Vector3 worldScale = default;
        // Captured before relinking, because these getters go through _parent and would afterwards
        // answer for the new parent.
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = RotationZ;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        if (oldParent != null)
        {
            oldParent._children.Remove(this);
        }
        else
        {
            GameObject.SceneRoots?.Remove(GameObject);
        }

        _parent = parent;
        parent?._children.Add(this);
        // Relinking bypasses the local setters, so the cached world values of this subtree have to
        // be invalidated here.
        MarkDirtyForced();

        // Scene membership, roots list and active state follow the new parent.
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            // The setters now convert against the new parent: world rotation 30 under a parent at
            // 90 becomes local -60, and world scale 1 under scale 2 becomes 0.5.
            Position = worldPosition;
            RotationZ = worldRotation;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
            }
            else
            {
                LocalScale = worldScale;
            }
        }
    }

    /// <summary>Walks the children in order without allocating.</summary>
    public ChildEnumerator GetEnumerator() => new(this);

    /// <summary>Copies local values from another transform; used when cloning.</summary>
    internal void CopyLocal(Transform source)
    {
        // Writing the fields directly skips the setters, so one marking pass after the three
        // copies covers them together.
        _localPosition = source._localPosition;
        _localRotationZ = source._localRotationZ;
        _localScale = source._localScale;
        MarkDirtyForced();
    }

    internal List<Transform> Children => _children;

    /// <summary>
    /// The raw methods change one end of a link. The caller must update the other end, and neither
    /// the dirty flags nor scene membership follow.
    /// </summary>
    internal void AttachChildRaw(Transform child) => _children.Add(child);

    internal void SetParentRaw(Transform? parent) => _parent = parent;

    internal void RemoveChildRaw(Transform child) => _children.Remove(child);

    private Transform? FindDirectChild(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
        {
            if (!child.GameObject.IsDestroyed && name.SequenceEqual(child.GameObject.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// The index counts positions after the removal. Moving A in [A, B, C] to 5 leaves [B, C],
    /// clamps 5 to 2 and gives [B, C, A]. An item not in the list changes nothing.
    /// </summary>
    private static void Move<T>(List<T> list, T item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
        {
            return;
        }

        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of producing
    /// infinity or NaN.
    /// </summary>
    private static float Divide(float value, float by) => by == 0 ? value : value / by;

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        // System.Numerics multiplies row vectors, so the leftmost matrix applies first. With scale
        // 2, rotation 90 and position (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), then (0,
        // 2, 0), then (5, 2, 0).
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateRotationZ(_localRotationZ * (MathF.PI / 180f))
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotationZ = _localRotationZ;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent, so its _worldRotationZ is current
            // on the next line; in the other order a stale angle could be used.
            _world = local * _parent.LocalToWorldMatrix;
            _worldRotationZ = _parent._worldRotationZ + _localRotationZ;
        }

        _worldDirty = false;
    }

    // A dirty transform always has dirty descendants, so marking can stop at the first dirty one.
    private void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        MarkDirtyForced();
    }

    /// <summary>
    /// Marks this transform even if it is already dirty; the children go through MarkDirty, so
    /// branches already dirty are not walked again.
    /// </summary>
    private void MarkDirtyForced()
    {
        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    /// <summary>Allocation-free iteration over the direct children.</summary>
    public struct ChildEnumerator
    {
        private readonly Transform _owner;
        private int _index;

        internal ChildEnumerator(Transform owner)
        {
            _owner = owner;
            // Sits before the first child, so MoveNext has to return true before Current is read.
            _index = -1;
        }

        /// <summary>The child at the walk's position.</summary>
        public readonly Transform Current => _owner._children[_index];

        /// <summary>Steps to the next child.</summary>
        public bool MoveNext() => ++_index < _owner._children.Count;
    }
}
