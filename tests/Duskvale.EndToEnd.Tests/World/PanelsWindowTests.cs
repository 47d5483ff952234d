using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.World;

/// <summary>
/// The four panels of the player's interface (bag, skill book, quest log, chat) opened from their buttons in a
/// real window at 800x600, 1280x720 and 1920x1080: each lies wholly inside the window, above the rest of the
/// interface, and Escape closes it. Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class PanelsWindowTests : IAsyncLifetime
{
    private static readonly (string Name, string Button, string Panel)[] Panels =
    [
        ("bag", "PlayerUI/Inventory/Bag", "PlayerUI/Inventory/Panel"),
        ("skill-book", "PlayerUI/MeSkills/Open", "PlayerUI/MeSkills/Panel"),
        ("quest-log", "PlayerUI/MeQuest/Open", "PlayerUI/MeQuest/Panel"),
        ("chat", "PlayerUI/Chat/Open", "PlayerUI/Chat/Panel"),
    ];

    private static readonly (int Width, int Height)[] Sizes = [(800, 600), (1280, 720), (1920, 1080)];

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("panels-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void Every_panel_fits_the_window_at_every_size_draws_on_top_and_closes_with_escape()
    {
        var outside = new List<string>();
        var covered = new List<string>();
        var stillOpen = new List<string>();
        var script = new WindowScript(_game.Pictures);
        script.EnterTown("measurer", "tape-and-rule-3", 2, "Землемер", name => _game.Server.MarkIntroductionSeen(name));
        foreach (var (width, height) in Sizes)
        {
            script
                .Do(h => h.Resize(width, height))
                .Frames(20);
            foreach (var (name, button, panel) in Panels)
            {
                var label = $"{name} at {width}x{height}";
                script
                    .Click(button)
                    .WaitFor("the open " + label, () => GameObject.Find(panel) is { ActiveInHierarchy: true })
                    .Frames(15)
                    .Do(h =>
                    {
                        var rt = (RectTransform)GameObject.Find(panel)!.Transform;
                        var window = rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect);
                        if (window.X < -0.5f || window.Y < -0.5f || window.XMax > width + 0.5f || window.YMax > height + 0.5f)
                        {
                            outside.Add($"{label}: {window}");
                        }

                        // Whatever lies under the panel's corners and middle, the panel is what a click reaches.
                        foreach (var (fx, fy) in new[] { (0.03f, 0.03f), (0.97f, 0.03f), (0.03f, 0.97f), (0.97f, 0.97f), (0.5f, 0.5f) })
                        {
                            var at = new System.Numerics.Vector2(window.X + fx * window.Width, window.Y + fy * window.Height);
                            if (EventSystem.Current.Raycast(at).Graphic is { } hit && !IsUnder(hit.Transform, rt))
                            {
                                covered.Add($"{label}: {hit.GameObject.Name} at {at}");
                            }
                        }
                    })
                    .Shot($"panels-{width}x{height}-{name}.png")
                    .Do(h => h.Input.OnKeyDown(Key.Escape))
                    .Frames(2)
                    .Do(h => h.Input.OnKeyUp(Key.Escape))
                    .Frames(30)
                    .Do(_ =>
                    {
                        if (GameObject.Find(panel) is { ActiveInHierarchy: true })
                        {
                            stillOpen.Add(label);
                        }
                    });
            }
        }

        script.Run(TimeSpan.FromSeconds(200));

        Assert.Empty(outside);
        Assert.Empty(covered);
        Assert.Empty(stillOpen);
    }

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
