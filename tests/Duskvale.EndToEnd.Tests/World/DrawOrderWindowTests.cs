using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.World;

/// <summary>
/// The hero in the town in a real window, once just in front of a lamp post and a stack of crates and once just
/// behind them: in front, the hero is drawn over them; behind, they cover the hero's lower body. Pictures go to
/// the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class DrawOrderWindowTests : IAsyncLifetime
{
    private static readonly System.Numerics.Vector2 Lamp = new(-2f, 1.3f);
    private static readonly System.Numerics.Vector2 Crates = new(4.6f, 1f);

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("order-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_hero_and_the_props_around_it_draw_by_their_feet()
    {
        var orders = new List<(string Name, int Order)>();
        var script = new WindowScript(_game.Pictures);
        script.EnterTown("lamplighter", "wick-and-oil-7", 1, "Фонарщик", name => _game.Server.MarkIntroductionSeen(name));
        foreach (var (prop, name) in new[] { (Lamp, "lamp"), (Crates, "crates") })
        {
            foreach (var (dy, side) in new[] { (-0.16f, "in-front-of"), (0.16f, "behind") })
            {
                script
                    .Do(_ => Place(prop + new System.Numerics.Vector2(0.02f, dy)))
                    .Frames(20)
                    .Shot($"world-order-{side}-{name}.png");
            }
        }

        script.Do(_ =>
        {
            var skin = ControllerPlayer.MyTransform!.Find("Body")!.Find("Skin")!.GameObject.GetComponent<SpriteRenderer>()!;
            orders.Add(("hero", skin.SortingOrder));
            foreach (var r in GameObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.GameObject.Name is "Lamp" or "Crates"))
            {
                orders.Add((r.GameObject.Name, r.SortingOrder));
            }
        });

        script.Run(TimeSpan.FromSeconds(150));

        // One order for all of them: the height of their feet decides who is in front.
        Assert.Single(orders.Select(o => o.Order).Distinct());
        Assert.Contains(orders, o => o.Name == "Lamp");
        Assert.Contains(orders, o => o.Name == "Crates");
    }

    private static void Place(System.Numerics.Vector2 at)
    {
        var hero = ControllerPlayer.MyTransform!;
        if (hero.GameObject.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Position = at;
        }

        hero.Position = new System.Numerics.Vector3(at, hero.Position.Z);
    }
}
