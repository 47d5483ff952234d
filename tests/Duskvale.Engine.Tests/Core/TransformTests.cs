/*
 * Checks the transform hierarchy: how local and world values are derived from each other, how
 * SetParent treats them, and how children are found and ordered. The tests build small parent and
 * child pairs with numbers simple enough to work out by hand and compare them through Near.
 * Reparenting is also checked for its side effects, namely refusal of cycles and the activation
 * hooks. New objects without a parent become roots of the active scene, which SceneRootsOfActive
 * lists.
 */
using System.Numerics;
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, because rotation through sine and cosine leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_scale_rotation_and_offset_and_follow_later_parent_changes()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotationZ = 90;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then offset: (1,0,0) doubles to (2,0,0), turns by 90
        // degrees to (0,2,0) and moves to (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90, child.RotationZ, 3);
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.TransformPoint(new Vector3(1, 0, 0))));

        // The cached world matrix of the child must notice the parent moving.
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 7, 0), child.Position);

        // Setting a world position runs the chain backwards: minus the parent's (0,5,0) leaves
        // (4,0,0), turning back by 90 degrees gives (0,-4,0), and halving gives (0,-2,0).
        child.Position = new Vector3(4, 5, 0);
        Near(new Vector3(0, -2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_world_or_local_values_as_asked()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(3, 4, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(5, 6, 0);
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(5, 6, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(5, 6, 0), a.Position);
        // To stay at (5,6) under a parent at (3,4) with scale 2, the local position becomes
        // (5-3)/2 and (6-4)/2, and the local scale halves. Object b keeps its local (5,6) and
        // lands at 3+2*5 and 4+2*6.
        Near(new Vector3(1, 1, 0), a.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), a.LocalScale);
        Near(new Vector3(13, 16, 0), b.Position);

        // Without the second argument the world position is kept; keeping local values would have
        // put the object at (1,1).
        a.SetParent(null);
        Near(new Vector3(5, 6, 0), a.Position);
        Assert.Contains(a.GameObject, SceneRootsOfActive());
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);

        // Would close a loop in the hierarchy. It is refused with a logged error, not an
        // exception, and both parents stay as they were.
        a.SetParent(b);

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Contains(Errors, e => e.Contains("own descendant", StringComparison.Ordinal));
    }

    [Fact]
    public void Children_by_index_name_path_and_sibling_order()
    {
        var root = new GameObject("root").Transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names)
        {
            new GameObject(n).Transform.SetParent(root);
        }

        new GameObject("leaf").Transform.SetParent(root.GetChild(1));

        Assert.Equal(3, root.ChildCount);
        Assert.Equal("y", root.Find("y")!.GameObject.Name);
        Assert.Equal("leaf", root.Find("y/leaf")!.GameObject.Name);
        // A bare name matches direct children only; deeper objects need a path such as "y/leaf".
        Assert.Null(root.Find("leaf"));
        Assert.Null(root.Find("y/nothing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));

        // Moving z to the front shifts the others back by one, so y goes from index 1 to 2.
        root.GetChild(2).SetAsFirstSibling();
        var order = new List<string>();
        foreach (var child in root)
        {
            order.Add(child.GameObject.Name);
        }

        Assert.Equal(["z", "x", "y"], order);
        Assert.Equal(2, root.Find("y")!.GetSiblingIndex());
        Assert.Same(root, root.Find("y/leaf")!.Root);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_back_reactivates()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("j");
        go.AddComponent<Journal>();
        TakeCalls();

        go.Transform.SetParent(hidden.Transform);
        Assert.False(go.ActiveInHierarchy);
        // The object's own flag is untouched; only its effective state follows the parent, which
        // is why it comes back without a SetActive call.
        Assert.True(go.ActiveSelf);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);

        Assert.Equal(["j.OnDisable", "j.OnEnable"], TakeCalls());
    }

    /// <summary>
    /// GetRootGameObjects fills a list supplied by the caller, so a fresh one is made for each
    /// call.
    /// </summary>
    private static List<GameObject> SceneRootsOfActive()
    {
        var roots = new List<GameObject>();
        Scenes.SceneManager.GetActiveScene().GetRootGameObjects(roots);
        return roots;
    }
}
