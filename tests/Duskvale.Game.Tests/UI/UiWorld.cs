using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Tests.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.UI;

/// <summary>A headless runtime on a fake clock with a 1280 x 720 canvas; the hero's statics start clean.</summary>
public abstract class UiWorld : IDisposable
{
    protected UiWorld()
    {
        Runner = new HeadlessRunner();
        EventSystem.Reset();
        Input.Reset();
        HeroBody.ResetStatics();

        // The controls act on a hero standing in a location that has finished loading.
        UILoadLocations.EndLoadLoc = true;
        Canvas.SetScreenSize(1280, 720);
        Screen.SetSize(1280, 720);
        CanvasObject = new GameObject("Canvas");
        CanvasObject.AddComponent<RectTransform>();
        CanvasObject.AddComponent<Canvas>();
    }

    protected HeadlessRunner Runner { get; }

    protected GameObject CanvasObject { get; }

    protected static EventSystem Events => EventSystem.Current;

    public void Dispose()
    {
        Cleanup();
        HeroBody.ResetStatics();
        UILoadLocations.EndLoadLoc = false;
        Input.Reset();
        EngineRuntime.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what a test class added, before the runtime is reset.</summary>
    protected virtual void Cleanup()
    {
    }

    /// <summary>A child rectangle anchored at the parent's centre.</summary>
    protected static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Window pixels (y down) of a canvas point (y up).</summary>
    protected static Vector2 W(float x, float y) => new(x, 720 - y);

    protected static GameObject Hero(Vector2 at)
    {
        var hero = new GameObject("Player") { Tag = "Player" };
        hero.Transform.Position = new Vector3(at, 0f);
        return hero;
    }
}
