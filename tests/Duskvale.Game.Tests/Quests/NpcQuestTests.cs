/*
 * Checks what an NPC_Quest offers and takes back, and how PanelQuestMade pays and displays
 * completed quests. The tests put quests into the static MeQuest log and then query the NPC, so
 * each answer depends on the log as the lines before left it. Giver wires an NPC from quest keys,
 * SignOf has it work out its sign before the sprite is read, and CompletionPanel builds a bare
 * panel for the hand-in test.
 */
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Quests;

/// <summary>What a giver offers and takes back, the sign over its head, and hand-ins through the completion panel.</summary>
[Collection("statics")]
public sealed class NpcQuestTests : QuestFixture
{
    private const string Tracks = "[2_P]Следы в бору";
    private const string Letter = "[2_Q]Письмо отшельнику";
    private const string Hermit = "[4_P]Отшельник пещеры";

    private static readonly Sprite Take = Sign("take");
    private static readonly Sprite MadeSign = Sign("made");

    // The town's elder as authored: the wolves after the arrival, the tracks after the wolves.
    private static NPC_Quest Elder() => Giver([(Wolves, Arrival), (Tracks, Wolves)], [Arrival, Wolves]);

    [Fact]
    public void A_quest_waits_for_its_prerequisite_and_the_first_that_qualifies_is_offered()
    {
        // Arrival is not handed in yet, so it blocks Wolves, and Wolves in turn blocks Tracks.
        var elder = Elder();
        Assert.Null(elder.GetNewQuest());
        Assert.Equal("none", SignOf(elder));

        MeQuest.AddMadeQuest(Extension.GetQuest(Arrival));
        Assert.Equal(Wolves, elder.GetNewQuest()?.GameObjectName);
        Assert.Equal("take", SignOf(elder));

        // Wolves is now in the log, so it is not offered again, and Tracks still waits because its
        // prerequisite must be handed in, not just taken. Wolves is also unfinished, so there is
        // no hand-in sign.
        MeQuest.AddQuest(Extension.GetQuest(Wolves), false);
        Assert.Null(elder.GetNewQuest());
        Assert.Equal("none", SignOf(elder));
    }

    [Fact]
    public void A_quest_above_the_hero_s_level_is_passed_over_for_the_next_one()
    {
        // The boar hunt asks for level 3, the first steps for level 2.
        var guard = Giver([(Boars, null), ("[1_Q]Первые шаги", null)], []);
        // The fixture starts the hero at level 3, which already qualifies for Boars, so the level
        // is lowered first.
        Hero(0, 2);

        Assert.Equal("[1_Q]Первые шаги", guard.GetNewQuest()?.GameObjectName);
        Hero(0, 3);
        Assert.Equal(Boars, guard.GetNewQuest()?.GameObjectName);
    }

    [Fact]
    public void Meeting_the_taker_reaches_find_and_errand_quests_and_shows_the_hand_in_sign()
    {
        var hermit = Giver([], [Hermit, Letter, "[8_Q]Покой мёртвых"]);
        MeQuest.AddQuest(Extension.GetQuest(Hermit), false);
        MeQuest.AddQuest(Extension.GetQuest(Letter), false);
        MeQuest.AddQuest(Extension.GetQuest("[8_Q]Покой мёртвых"), false);
        Assert.Null(hermit.CheckMadeQuest());

        hermit.MeetQuests();

        // Meeting completes the first two quests, but the third stays open although this NPC takes
        // it too. CheckMadeQuest then returns the first completed entry of the takes list.
        Assert.Equal((true, true, false), (Held(Hermit).IsMade, Held(Letter).IsMade, Held("[8_Q]Покой мёртвых").IsMade));
        Assert.Equal(Hermit, hermit.CheckMadeQuest()?.GameObjectName);
        Assert.Equal("made", SignOf(hermit));
    }

    [Fact]
    public void A_hand_in_during_another_s_display_is_paid_at_once_and_shown_next()
    {
        var panel = CompletionPanel();
        var wolves = Extension.GetQuest(Wolves);
        var threat = Extension.GetQuest(WolfThreat);
        MeQuest.AddQuest(wolves, false);
        MeQuest.AddQuest(threat, false);

        // The second call arrives while the first quest is on display: both rewards are requested
        // and both quests leave the log, but the second name waits for Close.
        panel.QuestMade(wolves);
        panel.QuestMade(threat);

        Assert.Equal(["GetRewardQuest|" + Wolves, "GetRewardQuest|" + WolfThreat], Sent());
        Assert.Empty(MeQuest.TakeQuest);
        Assert.Equal((Wolves, "Wolves at the walls"), (panel.Shown?.GameObjectName, panel.NameQuest!.Value));

        panel.Close();
        Assert.Equal((WolfThreat, "The wolf threat"), (panel.Shown?.GameObjectName, panel.NameQuest!.Value));
        Assert.True(panel.Panel!.ActiveSelf);

        panel.Close();
        Assert.Null(panel.Shown);
        Assert.False(panel.Panel!.ActiveSelf);
    }

    private static Sprite Sign(string name) =>
        new(new Texture("ui/hud", 8, 8), new PixelRect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0f), name: name);

    private static Quest Held(string key) => MeQuest.GetTheSameQuest(Extension.GetQuest(key))!;

    private static NPC_Quest Giver(List<(string Quest, string? Before)> gives, List<string> takes)
    {
        var npc = new GameObject("Giver");
        var sign = new GameObject("Sign").AddComponent<SpriteRenderer>();
        sign.Transform.SetParent(npc.Transform);
        var giver = npc.AddComponent<NPC_Quest>();
        // PlotQuest and ShouldDidTakePlotQuest are paired by index, so both are built from gives
        // in the same order. A null Before leaves a null slot, which means no prerequisite.
        giver.PlotQuest = [.. gives.Select(g => (Quest?)Extension.GetQuest(g.Quest))];
        giver.ShouldDidTakePlotQuest = [.. gives.Select(g => g.Before == null ? null : (Quest?)Extension.GetQuest(g.Before))];
        giver.CanHandOverQuest = [.. takes.Select(t => (Quest?)Extension.GetQuest(t))];
        giver.sprite = sign;
        giver.s_Take = Take;
        giver.s_Made = MadeSign;
        return giver;
    }

    private static string SignOf(NPC_Quest giver)
    {
        giver.CheckStatsQuest();
        // A disabled renderer and a missing sprite both read as "none", so the tests do not depend
        // on how the NPC clears its sign.
        return giver.sprite is { Enabled: true, Sprite: { } s } ? s.Name : "none";
    }

    private static PanelQuestMade CompletionPanel()
    {
        var root = new GameObject("Made");
        var shown = new GameObject("Panel");
        // The toggled object is a child, so hiding it leaves the object that carries
        // PanelQuestMade active.
        shown.Transform.SetParent(root.Transform);
        var name = new GameObject("Name").AddComponent<Text>();
        name.Transform.SetParent(shown.Transform);
        var panel = root.AddComponent<PanelQuestMade>();
        panel.Panel = shown;
        panel.NameQuest = name;
        return panel;
    }
}
