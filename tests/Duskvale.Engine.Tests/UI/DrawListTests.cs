/*
 * Checks the flat list of draw items that UITree builds from the canvases: its order, its clip
 * rectangles, nested canvases, the caret and what a runtime reset clears. Hit testing is checked
 * beside it, because the graphic drawn last at a point should be the one hit. Collect refills
 * _items and returns it as text, so one assert covers order and clip; some tests then look into
 * _items for more.
 */
using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class DrawListTests : UIFixture
{
    private readonly List<UIDrawItem> _items = [];

    private string[] Collect()
    {
        UITree.CollectDrawItems(_items);
        // A caret item is named after its input field, other items after their graphic. A clipped
        // item gets its clip added, as in "row@100,100,200,200".
        return _items.Select(i => (i.Kind == UIDrawItemKind.Caret ? "caret:" + i.InputField!.Name : i.Graphic!.Name)
            + (i.IsClipped ? $"@{i.Clip.X},{i.Clip.Y},{i.Clip.Width},{i.Clip.Height}" : "")).ToArray();
    }

    [Fact]
    public void Items_come_parents_first_in_sibling_and_canvas_order_with_clips()
    {
        var panel = Box("panel", 0, 0, 600, 600);
        With<Image>(panel);
        With<Text>(Box("title", 10, 500, 200, 40, panel));
        var view = Box("view", 100, 100, 200, 200, panel);
        With<Image>(view);
        // The mask still clips its children but is not drawn itself, so "view" is missing from the
        // expected list.
        With<Mask>(view).ShowMaskGraphic = false;
        With<Image>(Box("row", 0, 150, 200, 40, view));
        // At y 900 in a view 200 high it lies wholly outside the clip and is left out.
        With<Image>(Box("far row", 0, 900, 200, 40, view));
        var hidden = Box("hidden", 0, 0, 10, 10, panel);
        With<Image>(hidden);
        hidden.GameObject.SetActive(false);
        // A fully transparent graphic is left out, just like the inactive one above.
        var clear = With<Image>(Box("clear", 0, 0, 10, 10, panel));
        clear.Color = Color.Clear;

        var overlayObject = new GameObject("Overlay");
        var overlay = overlayObject.AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        With<Image>(Box("popup", 0, 0, 100, 100, overlayObject.Transform));

        Assert.Equal(["panel", "title", "row@100,100,200,200", "popup"], Collect());
        // Below the first canvas's order, the popup moves from last to first.
        overlay.SortingOrder = -5;
        Assert.Equal("popup", Collect()[0]);
    }

    [Theory]
    // The panel's own order against the HUD canvas above its parent: below it, above it, or not sorting itself.
    [InlineData(true, 20, new[] { "hud", "button", "stick", "panel", "grid" }, "grid")]
    [InlineData(true, 1, new[] { "hud", "button", "panel", "grid", "stick" }, "stick")]
    [InlineData(false, 20, new[] { "hud", "panel", "grid", "button", "stick" }, "stick")]
    public void A_nested_canvas_that_sorts_itself_draws_and_is_hit_in_its_own_turn(bool overrideSorting, int order, string[] drawn, string hitAt)
    {
        // One canvas (order 0) with a panel and a later button; another canvas (order 8) with a stick.
        With<Image>(Box("hud", 0, 0, 1280, 720));
        var panel = Box("panel", 100, 100, 600, 400);
        With<Image>(panel);
        var layer = With<Canvas>(panel);
        // When this is false the sorting order has no effect: in the third case the panel stays
        // before its later sibling "button" despite its 20.
        layer.OverrideSorting = overrideSorting;
        layer.SortingOrder = order;
        With<Image>(Box("grid", 50, 50, 200, 200, panel));
        With<Image>(Box("button", 150, 150, 100, 100));
        var controlsObject = new GameObject("Controls");
        controlsObject.AddComponent<Canvas>().SortingOrder = 8;
        With<Image>(Rect(controlsObject.Transform, "stick", new Vector2(-440f, -160f), new Vector2(200f, 200f)));

        Assert.Equal(drawn, Collect());
        // The point lies within hud, grid (150 to 350), button (150 to 250) and stick, so the
        // answer depends on drawing order alone. With the panel at 20 the grid beats the stick's
        // 8; at 1 it loses.
        Assert.Equal(hitAt, Events.Raycast(W(210, 210)).Graphic!.Name);

        // The panel keeps its place and scale within the root canvas.
        var grid = _items.Single(i => i.Graphic!.Name == "grid");
        Assert.Same(Canvas, grid.Canvas);
        // The panel's corner at 100 plus the grid's offset of 50 gives 150; sorting apart does not
        // start a new coordinate space.
        Assert.Equal(new Rect(150, 150, 200, 200), ((RectTransform)grid.Graphic!.Transform).CanvasRect);

        // Hidden, the panel and its canvas are gone from both.
        panel.GameObject.SetActive(false);
        Assert.DoesNotContain("grid", Collect());
        Assert.NotEqual("grid", Events.Raycast(W(210, 210)).Graphic?.Name);
    }

    [Fact]
    public void A_focused_input_field_adds_its_caret_after_its_label()
    {
        var rt = Box("field", 0, 0, 200, 30);
        With<Image>(rt);
        var field = With<InputField>(rt);
        var label = With<Text>(Rect(rt, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One));
        field.TextComponent = label;
        Assert.Equal(["field", "label"], Collect());
        field.ActivateInputField();
        Assert.Equal(["field", "label", "caret:field"], Collect());
    }

    [Fact]
    public void A_runtime_reset_forgets_the_old_canvases()
    {
        With<Image>(Box("old", 0, 0, 100, 100));
        Assert.Single(Collect());
        // Creating another runner is what resets the runtime here, while the old objects are still
        // referenced.
        _ = new HeadlessRunner();
        Assert.Empty(Collect());
        Assert.False(Events.Raycast(W(50, 50)).IsHit);
    }

    [Fact]
    public void Collecting_a_steady_interface_allocates_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            var row = Box("row" + i, 0, i * 10, 100, 10);
            With<Image>(row);
            With<Text>(Rect(row, "t", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One)).Value = "row " + i;
        }

        // The passes before the measurement let the item list grow and the text layouts be built,
        // so that the measured pass can reuse them.
        Collect();
        UITree.CollectDrawItems(_items);
        foreach (var item in _items)
        {
            if (item.Graphic is Text t)
            {
                // Reading Layout is what makes the text lay itself out; collecting alone might
                // leave that cost unseen.
                _ = t.Layout;
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        UITree.CollectDrawItems(_items);
        foreach (var item in _items)
        {
            if (item.Graphic is Text t)
            {
                _ = t.Layout;
            }
        }

        _ = UITree.Raycast(new Vector2(50, 50));
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
