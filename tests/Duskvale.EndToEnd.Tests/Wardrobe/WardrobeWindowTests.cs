using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Wardrobe;

/// <summary>
/// The wardrobe in a real window against a real server: a knight wearing the second look opens it from the button
/// beside the hero menu's and sees the two looks of the knight, named from the skins, the worn one marked; a second
/// opening makes the cells afresh; the close button hides it. Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class WardrobeWindowTests : IAsyncLifetime
{
    private const string Name = "Ланселин";
    private const string Root = "PlayerUI/Wardrobe";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("wardrobe-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_knight_sees_the_looks_of_the_class_with_the_worn_one_marked()
    {
        var first = new List<(string Name, string Note)>();
        var second = new List<(string Name, string Note)>();
        List<GameObject> firstCells = [];
        int cellsAfter = -1;
        bool firstGone = false;
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("lancer", "shield-and-oath-5", 1, Name, Prepare)
            .Click(Root + "/Open")
            .WaitFor("the wardrobe", () => GameObject.Find(Root + "/Panel") is { ActiveInHierarchy: true })
            .Frames(5)
            .Do(_ =>
            {
                firstCells = [.. Cells()];
                first.AddRange(Read());
            })
            .Shot("wardrobe-1-knight.png")
            .Click(Root + "/Panel/Close")
            .WaitFor("the wardrobe closed", () => GameObject.Find(Root + "/Panel") is { ActiveInHierarchy: false })
            .Click(Root + "/Open")
            .WaitFor("the wardrobe again", () => GameObject.Find(Root + "/Panel") is { ActiveInHierarchy: true })
            .Frames(2)
            .Do(_ =>
            {
                second.AddRange(Read());
                cellsAfter = Cells().Count;
                firstGone = firstCells.All(c => c.IsDestroyed);
            })
            .Shot("wardrobe-2-again.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(180));
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        (string, string)[] expected = [("Страж королевства", ""), ("Рыцарь ночи", "Надет")];
        Assert.Equal(expected, first);
        Assert.Equal(expected, second);
        // The cells of the first opening are gone, not stacked under the new ones.
        Assert.Equal(2, firstCells.Count);
        Assert.True(firstGone);
        Assert.Equal(2, cellsAfter);
    }

    private void Prepare(string name) =>
        Assert.Equal(1, _game.Server.Execute("UPDATE characters SET introduction_seen = 1, skin_worn = 1 WHERE name = $name", ("$name", name)));

    private static List<GameObject> Cells() => GameObject.FindObjectOfType<Game.Login.Wardrobe>()!.Instatiate;

    private static IEnumerable<(string, string)> Read() =>
        Cells().Select(c => c.GetComponent<WardrobeCellSettings>()!).Select(s => (s.Name!.Value, s.Description!.Value)).ToList();
}
