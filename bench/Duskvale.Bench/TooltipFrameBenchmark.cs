using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.UI;

namespace Duskvale.Bench;

/// <summary>
/// The mouse resting on an item cell with its tooltip shown, moving a pixel each frame as a hand on a mouse does:
/// the pointer's hover, the tooltip's check of its text and its placement beside the pointer. One operation is one
/// such frame. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TooltipFrameBenchmark
{
    private HeadlessRunner _runner = null!;
    private Vector2 _at;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        Extension.Language = 1;
        Extension.LoadLanguage();

        var ui = new GameObject("UI");
        ui.AddComponent<RectTransform>();
        ui.AddComponent<Canvas>();
        var cellObject = new GameObject("Cell");
        var rect = cellObject.AddComponent<RectTransform>();
        rect.SetParent(ui.Transform, false);
        rect.SizeDelta = new Vector2(64, 64);
        cellObject.AddComponent<Image>();
        var item = Extension.GetItem("[М]ITEM Железный меч");
        item.LoadSettings();
        cellObject.AddComponent<ItemCell>().Item = item;
        GameObject.Instantiate(Resources.Load("ui/hud/Tooltip") ?? throw new InvalidOperationException("no tooltip prefab"));

        _at = ui.GetComponent<Canvas>()!.CanvasToWindow(rect.CanvasRect.Center);
        EventSystem.Current.PointerMove(_at);
        _runner.RunFor(Tooltip.Delay + 0.2);
        if (Tooltip.instance is not { IsShown: true } tip || !tip.ShownText.Contains("Iron sword", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("the tooltip did not show over the cell");
        }

        // Every placement the loop below visits, once, before measuring.
        for (var i = 0; i < 16; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _frames++;
        EventSystem.Current.PointerMove(_at + new Vector2(_frames & 7, (_frames >> 3) & 1));
        _runner.Step();
    }
}
