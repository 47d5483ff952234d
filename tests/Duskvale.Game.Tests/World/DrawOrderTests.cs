using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Tests.World;

/// <summary>
/// In the locations, what the hero walks around draws by its feet: at the hero's own order, where the lower
/// of the two comes in front, or with an area that puts the hero behind or before it.
/// </summary>
[Collection("statics")]
public sealed class DrawOrderTests : IDisposable
{
    private readonly ContentStore _store = new(ContentRoot.Find());
    private readonly string _home = Path.Combine(Path.GetTempPath(), "duskvale-order-tests", Guid.NewGuid().ToString("N"));

    public DrawOrderTests()
    {
        System.Reflection.Assembly.Load("Duskvale.Game");
        AppPaths.Use(AppPaths.ForRoot(_home));
        PlayerPrefs.Use(null);
        Resources.Use(_store);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        Resources.Use(null);
        PlayerPrefs.Use(null);
        AppPaths.Use(null);
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    public static TheoryData<string> Locations() => ["Город Вальтемир", "Окрестности Вальтемира", "Сосновый бор", "Пещера Теней"];

    [Theory]
    [MemberData(nameof(Locations))]
    public async Task Nothing_the_hero_walks_around_draws_over_the_hero_in_front_of_it(string location)
    {
        var definition = await new YamlSceneSource(_store).PrepareAsync(location, new Progress<float>(), CancellationToken.None);
        var runner = new HeadlessRunner();
        SceneManager.Configure(new CodeSceneSource().Add(location, definition.Build), [location]);
        SceneManager.LoadScene(location);
        runner.Step();

        var skin = ControllerPlayer.BodyOrder + 1;
        var wrong = new List<string>();
        foreach (var sprite in GameObject.FindObjectsOfType<SpriteRenderer>())
        {
            // Ground and flat marks lie below everyone; labels and effects float above.
            if (sprite.SortingOrder < ControllerPlayer.BodyOrder || sprite.SortingOrder >= 20 || sprite.SortingOrder == skin)
            {
                continue;
            }

            if (!HasOrderArea(sprite.GameObject.Transform))
            {
                wrong.Add($"{sprite.GameObject.Name} at {sprite.Transform.Position} (order {sprite.SortingOrder})");
            }
        }

        Assert.Empty(wrong);
        Assert.Contains(GameObject.FindObjectsOfType<SpriteRenderer>(), s => s.SortingOrder == skin);
    }

    // An area whose tag makes the hero switch its order against the object (a tree's crown, a monster's
    // touch shape), on the object or under it.
    private static bool HasOrderArea(Transform node)
    {
        if (node.GameObject.Tag is "SetLayer" or "Mob" or "NPC" && node.GameObject.GetComponent<Collider2D>() is not null)
        {
            return true;
        }

        foreach (var child in node)
        {
            if (HasOrderArea(child))
            {
                return true;
            }
        }

        return false;
    }
}
