using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

/// <summary>A fresh runtime with one 1280 x 720 canvas on a 1280 x 720 window, and helpers to build and poke interfaces.</summary>
public abstract class UIFixture
{
    protected UIFixture()
    {
        Runner = new HeadlessRunner();
        EventSystem.Reset();
        Text.Measurer = new FixedWidthTextMeasurer(1f, 1f);
        Canvas.SetScreenSize(1280, 720);
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    protected HeadlessRunner Runner { get; }

    protected GameObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    protected static EventSystem Events => EventSystem.Current;

    /// <summary>A child rectangle; by default anchored at the parent's centre.</summary>
    protected static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMax = anchorMax ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle given by its lower-left corner relative to the parent's (the canvas: 1280 x 720, origin bottom-left).</summary>
    protected RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var p = parent ?? CanvasObject.Transform;
        return Rect(p, name, new Vector2(x, y), new Vector2(w, h), Vector2.Zero, Vector2.Zero, Vector2.Zero);
    }

    protected static T With<T>(RectTransform rt) where T : Component => rt.GameObject.AddComponent<T>();

    /// <summary>Window pixels (y down) of a canvas point (y up) on the 1280 x 720 window.</summary>
    protected static Vector2 W(float x, float y) => new(x, 720 - y);

    protected static void Click(float x, float y)
    {
        Events.PointerDown(W(x, y));
        Events.PointerUp(W(x, y));
    }

    protected static void Drag(float x0, float y0, float x1, float y1, int steps = 4)
    {
        Events.PointerDown(W(x0, y0));
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            Events.PointerMove(W(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t));
        }

        Events.PointerUp(W(x1, y1));
    }

    protected static void Type(string text)
    {
        foreach (var c in text)
        {
            Events.TextInput(c);
        }
    }
}
