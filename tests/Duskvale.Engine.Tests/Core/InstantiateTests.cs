/*
 * Checks what GameObject.Instantiate copies, shares, remaps and skips. BuildTemplate makes a
 * two-level template whose CloneSubject fields cover the different cases, and the tests compare a
 * copy with that original field by field. References into the copied hierarchy must point at the
 * copied parts, those leading out of it stay as they are, and lists and [Serializable] objects
 * become new instances. Other tests cover the parent and position of a copy, and copying a live
 * object that has a destroyed child.
 */
using System.Numerics;
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class InstantiateTests : EngineTest
{
    [Serializable]
    public sealed class Stats
    {
        public int Power;
        public GameObject? Owner;
        public List<int> Rolls = [];
    }

    /// <summary>Stands in for a shared asset such as a sprite: not [Serializable], so copies share it.</summary>
    public sealed class Asset
    {
    }

    /// <summary>
    /// Public fields and the [SerializeField] one are expected in the copy; [NonSerialized], plain
    /// private and dictionary fields keep what the new component's own initializers gave them.
    /// </summary>
    public sealed class CloneSubject : Component, ICloneCallback
    {
        public int Count;
        public string Title = "";
        public Vector3 Offset;
        [NonSerialized]
        public int Skipped;
        public GameObject? Inside;
        public Transform? InsideTransform;
        public CloneSubject? Peer;
        public GameObject? Outside;
        public List<GameObject> Cells = [];
        public Transform[] Points = [];
        public Stats Stats = new();
        public Stats? SameStats;
        public Asset? Icon;
        public Dictionary<string, int> Cache = [];
        /// <summary>
        /// Starts at -1 so that "Awake never ran" differs from "Awake ran but Count was still 0".
        /// </summary>
        public int AwakeSawCount = -1;
        public bool CallbackBeforeAwake;

        [SerializeField]
        private int _secret;
        private int _runtimeOnly;
        /// <summary>
        /// Not serialized, so a true value can come only from OnAfterClone being called on this
        /// very instance.
        /// </summary>
        private bool _cloned;

        public int Secret
        {
            get => _secret;
            set => _secret = value;
        }

        public int RuntimeOnly
        {
            get => _runtimeOnly;
            set => _runtimeOnly = value;
        }

        public void OnAfterClone() => _cloned = true;

        public override void Awake()
        {
            AwakeSawCount = Count;
            // Records the order of the two calls: it is true only when the clone callback ran
            // before Awake.
            CallbackBeforeAwake = _cloned;
        }
    }

    /// <summary>
    /// The template "Mob" has one child, "Body", and each carries a CloneSubject. The outside
    /// object and the icon are returned because a copy must go on pointing at these same instances.
    /// </summary>
    private static (GameObject Template, GameObject Outside, Asset Icon) BuildTemplate()
    {
        var outside = new GameObject("outside");
        var icon = new Asset();
        var template = GameObject.CreateTemplate("Mob");
        template.Tag = "Mob";
        template.Layer = 3;
        var body = GameObject.CreateTemplate("Body");
        body.Transform.SetParent(template.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The inactive state and the disabled component below are not defaults, so the copy can
        // match them only by having them copied.
        body.SetActive(false);
        var bodyHolder = body.AddComponent<CloneSubject>();
        bodyHolder.Enabled = false;

        var holder = template.AddComponent<CloneSubject>();
        holder.Count = 7;
        holder.Title = "wolf";
        holder.Offset = new Vector3(1, 2, 3);
        holder.Skipped = 5;
        holder.Secret = 42;
        holder.RuntimeOnly = 9;
        holder.Inside = body;
        holder.InsideTransform = body.Transform;
        holder.Peer = bodyHolder;
        holder.Outside = outside;
        // One list mixes an inside and an outside reference, so remapping has to be decided per
        // element.
        holder.Cells = [body, outside];
        holder.Points = [body.Transform];
        holder.Stats = new Stats { Power = 3, Owner = body, Rolls = [1, 2] };
        // Two fields share one object, and the copy must keep that sharing instead of making two
        // separate Stats.
        holder.SameStats = holder.Stats;
        holder.Icon = icon;
        holder.Cache["k"] = 1;
        return (template, outside, icon);
    }

    [Fact]
    public void Copy_remaps_references_inside_the_hierarchy_and_keeps_outside_ones()
    {
        var (template, outside, icon) = BuildTemplate();
        var original = template.GetComponent<CloneSubject>()!;

        var copy = GameObject.Instantiate(template);
        var holder = copy.GetComponent<CloneSubject>()!;
        // The copied Body is reached through the copy's own hierarchy, which gives an independent
        // instance to compare the remapped references with.
        var body = copy.Transform.GetChild(0).GameObject;

        Assert.NotSame(template, copy);
        Assert.Equal(("Mob", "Mob", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.False(body.ActiveSelf);
        Assert.False(body.GetComponent<CloneSubject>()!.Enabled);
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.LocalPosition);

        Assert.Same(body, holder.Inside);
        Assert.Same(body.Transform, holder.InsideTransform);
        Assert.Same(body.GetComponent<CloneSubject>(), holder.Peer);
        Assert.Same(outside, holder.Outside);
        Assert.Same(icon, holder.Icon);

        Assert.NotSame(original.Cells, holder.Cells);
        // The first element now is the copied Body, while the second is still the original outside
        // object.
        Assert.Equal([body, outside], holder.Cells);
        Assert.NotSame(original.Points, holder.Points);
        Assert.Same(body.Transform, Assert.Single(holder.Points));

        Assert.NotSame(original.Stats, holder.Stats);
        Assert.Same(holder.Stats, holder.SameStats);
        Assert.Equal(3, holder.Stats.Power);
        Assert.Same(body, holder.Stats.Owner);
        Assert.NotSame(original.Stats.Rolls, holder.Stats.Rolls);
        Assert.Equal([1, 2], holder.Stats.Rolls);
    }

    [Fact]
    public void Only_serialized_state_is_copied_and_the_copy_wakes_after_its_fields_are_set()
    {
        var (template, _, _) = BuildTemplate();
        var original = template.GetComponent<CloneSubject>()!;

        var holder = GameObject.Instantiate(template).GetComponent<CloneSubject>()!;

        Assert.Equal((7, "wolf", new Vector3(1, 2, 3), 42), (holder.Count, holder.Title, holder.Offset, holder.Secret));
        // The template held 5 and 9 here; zero shows that neither value came across.
        Assert.Equal((0, 0), (holder.Skipped, holder.RuntimeOnly));
        Assert.Empty(holder.Cache);
        // The copy has a dictionary of its own from its initializer, without the "k" entry.
        Assert.NotSame(original.Cache, holder.Cache);
        Assert.Equal(7, holder.AwakeSawCount);
        Assert.True(holder.CallbackBeforeAwake);
        // The template itself never wakes, neither when it is built nor when it is copied.
        Assert.Equal(-1, original.AwakeSawCount);

        // Changing the copy's nested and direct lists must leave the template's two rolls and two
        // cells untouched.
        holder.Stats.Rolls.Add(3);
        holder.Cells.Clear();
        Assert.Equal([1, 2], original.Stats.Rolls);
        Assert.Equal(2, original.Cells.Count);
    }

    [Fact]
    public void Copy_lands_under_the_parent_at_the_asked_world_position()
    {
        var (template, _, _) = BuildTemplate();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);

        var atLocal = GameObject.Instantiate(template, parent);
        var atWorld = GameObject.Instantiate(template, new Vector3(12, 4, 0), parent);
        // Passing a component copies the object it sits on, here only "Body" and not the whole
        // "Mob", and returns the matching component of the copy.
        var bodyHolder = GameObject.Instantiate(template.Transform.GetChild(0).GetComponent<CloneSubject>()!, parent);

        Assert.Same(parent, atLocal.Transform.Parent);
        // Without a position the template's local position of zero is kept under the parent, which
        // puts the copy at the parent's (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 0), atLocal.Transform.Position);
        Assert.Equal(new Vector3(12, 4, 0), atWorld.Transform.Position);
        // The world position is turned into a local one through the parent's offset and scale: (12
        // - 10) / 2 = 1 and 4 / 2 = 2.
        Assert.Equal(new Vector3(1, 2, 0), atWorld.Transform.LocalPosition);
        Assert.Equal("Body", bodyHolder.Name);
        Assert.Same(parent, bodyHolder.Transform.Parent);
        Assert.Equal(3, parent.ChildCount);
    }

    [Fact]
    public void Copy_of_a_live_object_points_back_into_the_copy_and_destroyed_parts_are_left_out()
    {
        var root = new GameObject("row");
        var child = new GameObject("icon");
        child.Transform.SetParent(root.Transform);
        var gone = new GameObject("gone");
        gone.Transform.SetParent(root.Transform);
        var back = child.AddComponent<CloneSubject>();
        // This reference leads up from child to root, so the root's copy must be known when the
        // child's fields are filled.
        back.Inside = root;
        // No frame runs after this, so the object is only marked as destroyed; that alone must
        // keep it out of the copy and make copying it directly an error.
        GameObject.Destroy(gone);

        var copy = GameObject.Instantiate(root);

        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.Same(copy, copy.Transform.GetChild(0).GetComponent<CloneSubject>()!.Inside);
        Assert.Throws<ArgumentException>(() => GameObject.Instantiate(gone));
    }
}
