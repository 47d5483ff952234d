/*
 * Drives one scripted play session through a real window and checks the item state it leaves
 * behind. The test first builds a WindowScript, whose steps act on the game only once Run plays
 * them in order. Some steps store readings in locals of the test, and the assertions after Run
 * compare those with the final inventory. InitializeAsync must have created the game first, since
 * the script needs its picture folder and server.
 */
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.EndToEnd.Tests.Items;

/// <summary>
/// The inventory in a real window after a real character load: the bag opens the screen with the starter
/// items, items the server sends arrive with notices, tabs filter, the check panel describes, eating uses a
/// unit. Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class InventoryWindowTests : IAsyncLifetime
{
    private const string Grid = "PlayerUI/Inventory/Panel/Grid/Viewport/Content";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("inventory-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_bag_shows_the_starter_items_tabs_filter_the_panel_describes_and_bread_is_eaten()
    {
        // Filled by a step before the bag is opened, so it holds the count from before the meal.
        int bread = 0;
        int buffs = 0;
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("keeper", "lantern-42", 1, "Хранитель", _game.Server.MarkIntroductionSeen)
            .Do(_ => bread = Inventory.Count("[FOOD]Хлеб"))
            .Click("PlayerUI/Inventory/Bag")
            .Frames(3)
            .Shot("inventory-starter.png")
            .Do(_ => Client.instance!.OnIncomingData("AddItem|0|[М]ITEM Стальной меч-501-2-1#[Т_Бр]ITEM Стальной доспех-502-0-1#[Пе]ITEM Гнедой конь-503-0-1#" +
                "[FOOD]Жареная рыба---3#[Ore]Железная руда---12#[G]Свиток удачи---2#Рубин---1#[IT]Silver---75#|True"))
            .Frames(40)
            .Shot("inventory-received.png")
            .Do(h => ClickCell(h, "[М]ITEM Стальной меч"))
            .Frames(3)
            .Shot("inventory-check-sword.png")
            .Do(h => ClickCell(h, "[Т_Бр]ITEM Стальной доспех"))
            .Frames(3)
            .Shot("inventory-check-armour.png")
            .Click("PlayerUI/Inventory/Panel/Tab2")
            .Frames(3)
            .Do(h => ClickCell(h, "[FOOD]Хлеб"))
            .Frames(3)
            .Shot("inventory-food-check.png")
            .Click("PlayerUI/Inventory/Panel/Check/Action")
            .Frames(30)
            .Shot("inventory-food-eaten.png")
            .Do(_ => buffs = PanelBaff.inc?.allBaffs.Count ?? 0)
            .Click("PlayerUI/Inventory/Panel/Tab3")
            .Frames(3)
            .Shot("inventory-consumables.png")
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(3)
            .Shot("inventory-closed.png");

        script.Run(TimeSpan.FromSeconds(90));

        Assert.True(bread > 0, "the starter bag holds bread");
        // The AddItem message carries no bread, so the difference is the eaten unit alone: 5
        // before means 4 now.
        Assert.Equal(bread - 1, Inventory.Count("[FOOD]Хлеб"));
        // The whole sum comes from the Silver record in the message, so the character must start
        // with none.
        Assert.Equal(75, Inventory.MeSilver);
        // Read 30 frames after the eating click; a missing buff panel counts as 0 and fails here.
        Assert.Equal(1, buffs);
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    private static void ClickCell(GameHost h, string key)
    {
        var content = Duskvale.Engine.GameObject.Find(Grid) ?? throw new InvalidOperationException("no grid");
        // Matches by item key, so the cell's place in the grid does not matter. Empty cells are
        // passed over, and First throws if no cell holds the key, so the right tab must already be
        // open.
        var cell = content.GetComponentsInChildren<ItemCell>().First(c => c.Item?.GameObjectName == key);
        WindowScript.ClickOn(h, (RectTransform)cell.Transform);
    }
}
