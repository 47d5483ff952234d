/*
 * Builds the CharacterLoading scene from the content store without a window and checks where its
 * panels lie, what is drawn over them and what their clicks hit. Each test calls LoadInterface
 * first, then opens a panel by its path and steps a frame before it reads rectangles, draw items
 * or raycasts. The constructor points the static paths, preferences and resources at this test's
 * own, and Dispose puts them back and removes the temporary home.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Tests.UI;

/// <summary>The player's interface as the game builds it: the open panels against the rest of it and the window.</summary>
[Collection("statics")]
public sealed class PanelLayoutTests : IDisposable
{
    private const string Scene = "CharacterLoading";

    private static readonly string[] PanelPaths = ["PlayerUI/Inventory/Panel", "PlayerUI/MeSkills/Panel", "PlayerUI/MeQuest/Panel", "PlayerUI/Chat/Panel"];

    private readonly ContentStore _store = new(ContentRoot.Find());
    private readonly string _home = Path.Combine(Path.GetTempPath(), "duskvale-panel-tests", Guid.NewGuid().ToString("N"));
    private readonly List<UIDrawItem> _items = [];

    public PanelLayoutTests()
    {
        // This class uses no type of the game assembly, and .NET loads an assembly only on need,
        // so it is loaded by name before the scene is built.
        System.Reflection.Assembly.Load("Duskvale.Game");
        AppPaths.Use(AppPaths.ForRoot(_home));
        PlayerPrefs.Use(null);
        Resources.Use(_store);
    }

    public void Dispose()
    {
        // The runtime goes first, while resources and paths still point at this test's own.
        EngineRuntime.Reset();
        Resources.Use(null);
        PlayerPrefs.Use(null);
        AppPaths.Use(null);
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    private async Task<HeadlessRunner> LoadInterface()
    {
        var definition = await new YamlSceneSource(_store).PrepareAsync(Scene, new Progress<float>(), CancellationToken.None);
        var runner = new HeadlessRunner();
        SceneManager.Configure(new CodeSceneSource().Add(Scene, definition.Build), [Scene]);
        SceneManager.LoadScene(Scene);
        // The step lets the load finish, so that the objects can be looked up by name afterwards.
        runner.Step();

        // The loading screen goes once the world is entered.
        GameObject.Find("LoadingCanvas")!.SetActive(false);
        return runner;
    }

    /// <summary>
    /// Finds the root by name, then goes down one child per part: "PlayerUI/Chat/Panel" visits
    /// PlayerUI, Chat, Panel. A missing child throws with the full path in the message.
    /// </summary>
    private static GameObject Find(string path)
    {
        var parts = path.Split('/');
        var node = GameObject.Find(parts[0])!.Transform;
        foreach (var part in parts.Skip(1))
        {
            node = node.Find(part) ?? throw new InvalidOperationException("no " + path);
        }

        return node.GameObject;
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1000)]
    public async Task Every_panel_fits_inside_the_window(int width, int height)
    {
        var runner = await LoadInterface();
        Canvas.SetScreenSize(width, height);
        foreach (var path in PanelPaths)
        {
            var panel = Find(path);
            panel.SetActive(true);
            // The panel is measured only after a frame has run with the new window size and the
            // panel open.
            runner.Step();
            var rect = ((RectTransform)panel.Transform).CanvasRect;
            var canvas = ((RectTransform)GameObject.Find("PlayerUI")!.Transform).CanvasRect;
            // Both rectangles are in canvas units, so they compare directly; a panel that touches
            // the edge still fits.
            Assert.True(rect.X >= canvas.X && rect.Y >= canvas.Y && rect.XMax <= canvas.XMax && rect.YMax <= canvas.YMax,
                $"{path} at {rect} leaves the window's {canvas} at {width}x{height}");
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task An_open_panel_draws_over_the_whole_interface_and_takes_its_clicks(int which)
    {
        var runner = await LoadInterface();
        var panel = Find(PanelPaths[which]);
        panel.SetActive(true);
        runner.Step();

        UITree.CollectDrawItems(_items);
        // The list is in drawing order, so whatever follows the panel's first item is painted over
        // it.
        var first = _items.FindIndex(i => IsUnder(i.Graphic?.Transform, panel.Transform));
        Assert.True(first >= 0);
        // Items without a graphic are judged by their input field. Canvases with a sorting order
        // of 20 or more are left out, as they may lie above an open panel.
        var over = _items.Skip(first).Where(i => !IsUnder((i.Graphic?.Transform ?? i.InputField?.Transform), panel.Transform)
            && i.Canvas.SortingOrder < 20).Select(i => i.Graphic?.GameObject.Name).ToList();
        Assert.Empty(over);

        // A click anywhere on the panel reaches the panel, never the buttons of the interface below it.
        var rect = ((RectTransform)panel.Transform).CanvasRect;
        var canvas = GameObject.Find("PlayerUI")!.GetComponent<Canvas>()!;
        // Samples 17 fractions per axis, from 0.02 to 0.98, so 289 points that stay just inside
        // the panel's edges.
        for (var fx = 0.02f; fx < 1f; fx += 0.06f)
        {
            for (var fy = 0.02f; fy < 1f; fy += 0.06f)
            {
                var point = canvas.CanvasToScreen(new System.Numerics.Vector2(rect.X + fx * rect.Width, rect.Y + fy * rect.Height));
                var hit = UITree.Raycast(point);
                // Hitting nothing is accepted, since such a click does not reach a button below
                // either.
                Assert.True(hit.Graphic is null || IsUnder(hit.Graphic.Transform, panel.Transform), $"{hit.Graphic?.GameObject.Name} over {panel.Name}");
            }
        }
    }

    /// <summary>
    /// Climbs the parents from the node itself, so the panel counts as under itself; a null node
    /// gives false.
    /// </summary>
    private static bool IsUnder(Transform? node, Transform panel)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (t == panel)
            {
                return true;
            }
        }

        return false;
    }
}
