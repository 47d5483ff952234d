/*
 * Pins down how GameObject lookups by name, path, tag and component type treat inactive, destroyed
 * and template objects. The query tests call Build for the same four-object tree, then search it
 * through the static GameObject methods or from one of its nodes. Those lookups read engine-wide
 * state, so the "statics" collection keeps these tests from running in parallel with others in
 * that collection.
 */
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class LookupTests : EngineTest
{
    private interface IMarker
    {
    }

    private sealed class Marked : Component, IMarker
    {
    }

    private sealed class Other : Component
    {
    }

    // root (active) -> panel (inactive) -> label; root -> button
    private (GameObject Root, GameObject Panel, GameObject Label, GameObject Button) Build()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        panel.SetActive(false);
        // The inactive panel and the active button both carry "Player", so a tag lookup that
        // ignored activity would return two objects instead of one.
        panel.Tag = "Player";
        var label = new GameObject("Label");
        label.Transform.SetParent(panel.Transform);
        label.AddComponent<Marked>();
        var button = new GameObject("Button") { Tag = "Player" };
        button.Transform.SetParent(root.Transform);
        button.AddComponent<Other>();
        return (root, panel, label, button);
    }

    [Fact]
    public void Find_by_name_and_path_sees_inactive_objects_but_not_destroyed_or_templates()
    {
        var (_, panel, label, _) = Build();
        var template = GameObject.CreateTemplate("Template");

        Assert.Same(label, GameObject.Find("Label"));
        Assert.Same(panel, GameObject.Find("Canvas/Panel"));
        Assert.Same(label, GameObject.Find("/Canvas/Panel/Label"));
        // A path has to start at a root object, with or without a leading slash, so this one fails
        // although Label does sit under Panel.
        Assert.Null(GameObject.Find("Panel/Label"));
        Assert.Null(GameObject.Find("Template"));
        Assert.True(template.IsTemplate);

        // No frame is stepped in between: a destroyed object drops out of Find at once.
        GameObject.Destroy(label);
        Assert.Null(GameObject.Find("Label"));
    }

    [Fact]
    public void Tag_lookups_see_only_active_objects()
    {
        var (_, _, _, button) = Build();

        Assert.Same(button, GameObject.FindWithTag("Player"));
        Assert.Equal([button], GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("MainCamera"));
    }

    [Fact]
    public void Component_queries_honour_include_inactive_and_interfaces()
    {
        var (root, _, label, button) = Build();

        Assert.Null(root.GetComponentInChildren<Marked>());
        Assert.Same(label.GetComponent<Marked>(), root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Component>().OfType<Other>());
        // Four transforms plus Marked and Other make six, since a Transform counts as a Component.
        Assert.Equal(6, root.GetComponentsInChildren<Component>(includeInactive: true).Length);
        Assert.Same(button.GetComponent<Other>(), GameObject.FindObjectOfType<Other>());
        Assert.Empty(GameObject.FindObjectsOfType<Marked>());
        Assert.Single(GameObject.FindObjectsOfType<Marked>(includeInactive: true));
        Assert.Null(label.GetComponentInParent<Other>());
        // The new object has no Other itself, so the search climbs to button. The label got null
        // because its Other sits on a sibling branch, not on an ancestor.
        var collider = new GameObject("collider");
        collider.Transform.SetParent(button.Transform);
        Assert.Same(button.GetComponent<Other>(), collider.GetComponentInParent<Other>());
        Assert.Same(label.GetComponent<Marked>(), label.GetComponentInParent<Marked>(includeInactive: true));
    }

    [Fact]
    public void Adding_a_component_type_that_cannot_be_added_is_refused()
    {
        var go = new GameObject("go");
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
        Assert.Throws<InvalidOperationException>(() => go.AddComponent(typeof(Component)));
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Transform>());
        // Refused additions leave nothing behind; the one component is the object's own Transform.
        Assert.Equal(1, go.ComponentCount);
    }
}
