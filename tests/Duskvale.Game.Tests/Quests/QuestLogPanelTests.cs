/*
 * Drives the quest log panel through its buttons and rows and reads back the objects it spawned.
 * The constructor instantiates the log prefab under a canvas made by hand. Tests fill the static
 * quest log before or after opening the panel, and Rows and Row read whatever rows exist at that
 * moment.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Quests;

/// <summary>The log panel made from its real prefab.</summary>
[Collection("statics")]
public sealed class QuestLogPanelTests : QuestFixture
{
    private readonly MeQuest _log;

    public QuestLogPanelTests()
    {
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var prefab = Resources.Load("ui/quests/QuestLog") ?? throw new InvalidOperationException("no quest log prefab");
        _log = GameObject.Instantiate(prefab, canvas.Transform).GetComponent<MeQuest>()!;
    }

    private List<string> Rows() =>
        [.. _log.AllBtnSpawn.Select(r => r.GetComponentInChildren<Text>(includeInactive: true)!.Value)];

    /// <summary>
    /// Single throws unless exactly one row contains the text, and the ordinal match is
    /// case-sensitive: "boar" finds "The boar hunt". Fetch a row again after the log changes, since
    /// closing destroys the old ones.
    /// </summary>
    private DragQuest Row(string text) =>
        _log.AllBtnSpawn.Single(r => r.GetComponentInChildren<Text>(includeInactive: true)!.Value.Contains(text, StringComparison.Ordinal))
            .GetComponent<DragQuest>()!;

    [Fact]
    public void The_log_lists_open_categories_in_order_with_their_quests_and_shows_the_last_one_s_card()
    {
        // Boars is taken first yet expected last, so the order comes from the categories. The card
        // shown belongs to the last quest listed, not the last one taken.
        MeQuest.AddQuest_Start(Extension.GetQuest(Boars));
        MeQuest.AddQuest_Start(Extension.GetQuest(Arrival));

        _log.OpenButton!.OnClick.Invoke();

        Assert.True(_log.IsOpen);
        Assert.False(_log.OpenButton.GameObject.ActiveSelf);
        Assert.Equal(["▼ <color=#FFD700>plot</color>", "● Arrival", "▼ <color=#7CFC8A>side quests</color>", "● The boar hunt"], Rows());
        Assert.Equal("The boar hunt", _log.CheckName!.Value);
        Assert.NotEqual(Duskvale.Engine.Rendering.Color.White, Row("boar").GetComponent<Image>()!.TintColor);
        Assert.Equal(Duskvale.Engine.Rendering.Color.White, Row("Arrival").GetComponent<Image>()!.TintColor);
        var y = _log.AllBtnSpawn.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();
        Assert.True(y[0] > y[1] && y[1] > y[2] && y[2] > y[3], string.Join(", ", y));
    }

    [Fact]
    public void The_card_shows_target_progress_description_and_a_cell_per_currency_and_item()
    {
        var arrival = Extension.GetQuest(Arrival);
        MeQuest.AddQuest_Start(arrival);
        _log.OpenPanelMeQuest();

        Row("Arrival").Click();

        Assert.Equal("Arrival", _log.CheckName!.Value);
        var (t, q) = (Extension._Language.targetQuest, Extension._Language.Quest);
        Assert.Equal($"{t[0]}{t[3]}'the elder of Valtemir'.\n\n{q[0]} 0/1\n\nReach Valtemir and speak to the elder.", _log.CheckDesc!.Value);
        var cells = _log.instatiateCell.Select(c => c.GetComponent<ItemCell>()!).ToArray();
        Assert.Equal(["[IT]EXP", "[IT]Silver", "[М]ITEM Железный меч"], cells.Select(c => c.Item!.GameObject.Name));
        // The two currency cells have their counts compared; the item cell is checked by name
        // alone.
        Assert.Equal(["<color=#7CFC8A>20</color>", "<color=silver>50</color>"], cells[..2].Select(c => c.Count!.Value));

        // This quest's card has no target line and opens with the counter. CardText also accepts a
        // quest that was not put in the log.
        var steps = Extension.GetQuest("[1_Q]Первые шаги");
        Assert.Equal($"{q[0]} 0/5\n\n{steps.Description}", MeQuest.CardText(steps));

        // This reaches the objective of 1, and the row is clicked again to refresh the card before
        // it is read. The counter "0/1" then gives way to a phrase.
        arrival.LoadStats(0, 1);
        Row("Arrival").Click();
        Assert.Contains($"{q[0]} {q[1]}\n\n", _log.CheckDesc.Value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, "сюжет")]
    [InlineData(1, "plot")]
    public void A_header_closes_and_opens_its_category_in_either_language(int language, string shown)
    {
        // Set before the rows are built, because the header and the quest name are both expected
        // in this language.
        Extension.Language = language;
        var arrival = Extension.GetQuest(Arrival);
        MeQuest.AddQuest_Start(arrival);
        _log.OpenPanelMeQuest();

        Row(shown).Click();
        Assert.Equal([$"► <color=#FFD700>{shown}</color>"], Rows());

        Row(shown).Click();
        Assert.Equal([$"▼ <color=#FFD700>{shown}</color>", "● " + arrival.Name], Rows());
    }

    [Fact]
    public void A_category_met_earlier_keeps_its_header_and_long_names_get_the_tall_row()
    {
        var boars = Extension.GetQuest(Boars);
        MeQuest.AddQuest_Start(boars);
        MeQuest.RewardQuest(boars);
        var wolves = Extension.GetQuest(Wolves);
        MeQuest.AddQuest_Start(wolves);
        // One character over the limit gives TallRow, and exactly the limit gives Row. The names
        // change after the quests are taken, so the length is judged when the log opens.
        wolves.Name = new string('x', MeQuest.LongNameLength + 1);
        var arrival = Extension.GetQuest(Arrival);
        MeQuest.AddQuest_Start(arrival);
        arrival.Name = new string('y', MeQuest.LongNameLength);

        _log.OpenPanelMeQuest();

        // The side quests' header stays although its only quest was handed in.
        Assert.Equal(["Header0", "TallRow", "Row", "Header1"], _log.AllBtnSpawn.Select(r => r.Name.Replace("(Clone)", "", StringComparison.Ordinal)));
    }

    [Fact]
    public void Closing_removes_the_rows_and_cells_and_brings_the_button_back()
    {
        MeQuest.AddQuest_Start(Extension.GetQuest(Arrival));
        _log.OpenPanelMeQuest();
        // Copied first, because closing empties the list and the destroyed rows could no longer be
        // reached through it.
        var rows = _log.AllBtnSpawn.ToArray();

        _log.CloseButton!.OnClick.Invoke();

        Assert.False(_log.IsOpen);
        Assert.True(_log.OpenButton!.GameObject.ActiveSelf);
        Assert.Empty(_log.AllBtnSpawn);
        Assert.Empty(_log.instatiateCell);
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
    }

    [Fact]
    public void A_quest_given_while_the_log_is_open_shows_up_at_once()
    {
        MeQuest.AddQuest_Start(Extension.GetQuest(Arrival));
        _log.OpenPanelMeQuest();

        Client.GameStart = true;
        // The quest arrives as a server message, through the handlers the fixture registered,
        // while the rows are already built.
        Client.OnIncomingData("AddQuest|0|" + Boars);

        Assert.Contains("● The boar hunt", Rows());
    }

    [Fact]
    public void The_bag_opened_over_the_log_closes_it_and_hides_its_button_until_the_bag_closes()
    {
        var bag = GameObject.Instantiate(Resources.Load("ui/inventory/Inventory")!, _log.Transform.Parent).GetComponent<Inventory>()!;
        MeQuest.AddQuest_Start(Extension.GetQuest(Arrival));
        _log.OpenPanelMeQuest();

        bag.Open();
        // No frame loop runs here, so Update is called by hand to let the log react to the bag.
        // Unlike after a plain close, the open button stays hidden while the bag is open.
        _log.Update();
        Assert.False(_log.IsOpen);
        Assert.False(_log.OpenButton!.GameObject.ActiveSelf);

        bag.Close();
        _log.Update();
        Assert.True(_log.OpenButton.GameObject.ActiveSelf);

        // Opening the log puts the bag away.
        bag.Open();
        _log.OpenPanelMeQuest();
        Assert.False(bag.IsOpen);
    }
}
