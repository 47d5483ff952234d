/*
 * Checks which quest the tracker follows, what its lines say and where its arrow points. The
 * constructor puts the tracker and the log on one canvas and links the log and the arrow object to
 * the tracker by hand. The tests then take, advance or hand in quests and read the tracker
 * straight afterwards, without running a frame.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Quests;

/// <summary>The tracker made from its real prefab, beside the real log: what it tracks, shows and points at.</summary>
[Collection("statics")]
public sealed class TargetQuestTests : QuestFixture
{
    private readonly MeQuest _log;
    private readonly TargetQuest _tracker;
    private readonly GameObject _arrow;

    public TargetQuestTests()
    {
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _tracker = GameObject.Instantiate(Resources.Load("ui/quests/QuestScreens")!, canvas.Transform).GetComponent<TargetQuest>()!;
        _log = GameObject.Instantiate(Resources.Load("ui/quests/QuestLog")!, canvas.Transform).GetComponent<MeQuest>()!;
        _arrow = new GameObject("QuestArrow");
        _tracker.objectSprite = _arrow;
        _tracker.PanelMeQuest = _log.GameObject;
        StatsHero.Locations = "Город Вальтемир";
    }

    private string Line(int i) => _tracker.text[i]!.Value;

    /// <summary>
    /// Stats[0] is the unfolded view and Stats[1] the folded one. With no quest tracked both are
    /// off.
    /// </summary>
    private bool Expanded => _tracker.Stats[0]!.ActiveSelf;

    private bool Collapsed => _tracker.Stats[1]!.ActiveSelf;

    [Fact]
    public void The_first_quest_taken_is_tracked_and_a_later_one_only_when_chosen_in_the_log()
    {
        MeQuest.AddQuest(Extension.GetQuest(Wolves), false);
        MeQuest.AddQuest(Extension.GetQuest(Boars), false);

        Assert.Equal(Wolves, _tracker.Target?.GameObjectName);
        var (t, q) = (Extension._Language.targetQuest, Extension._Language.Quest);
        // The four lines are name, target, progress and a hint, put together from the language
        // tables so that the check follows their wording.
        Assert.Equal(["Wolves at the walls", t[0] + "Wolf", q[0] + " 0/3", t[1] + t[2] + " 'Wolf'"], [Line(0), Line(1), Line(2), Line(3)]);
        Assert.True(Expanded && !Collapsed);

        _log.OpenPanelMeQuest();
        // ShowCard picks the quest that the track button then hands to the tracker. The button
        // also closes the log.
        _log.ShowCard(Extension.GetQuest(Boars));
        _log.TrackButton!.OnClick.Invoke();

        Assert.Equal(Boars, _tracker.Target?.GameObjectName);
        Assert.False(_log.IsOpen);
    }

    [Fact]
    public void The_toggle_folds_and_unfolds_and_the_arrow_goes_with_the_expanded_tracker()
    {
        // Markers are found by object name: the quest key, then [False] while the objective is
        // open or [True] once it is reached. This one is made before the quest is taken, because
        // the target is read right after.
        var marker = new GameObject("MARK_" + Wolves + "_[False]");
        MeQuest.AddQuest(Extension.GetQuest(Wolves), false);
        Assert.Same(marker.Transform, _tracker.targetTransform);
        Assert.True(_arrow.ActiveSelf);

        _tracker.ToggleButton!.OnClick.Invoke();
        Assert.Equal((false, true, false), (Expanded, Collapsed, _arrow.ActiveSelf));

        _tracker.ToggleButton.OnClick.Invoke();
        Assert.Equal((true, false, true), (Expanded, Collapsed, _arrow.ActiveSelf));
    }

    [Fact]
    public void A_reached_objective_points_at_the_taker_and_the_hand_in_empties_and_hides_the_tracker()
    {
        var open = new GameObject("MARK_" + Wolves + "_[False]");
        var taker = new GameObject("MARK_" + Wolves + "_[True]");
        var wolves = Extension.GetQuest(Wolves);
        MeQuest.AddQuest(wolves, false);
        Assert.Same(open.Transform, _tracker.targetTransform);

        // Wolves needs 3, so this one call completes it, and the target moves to the other marker
        // at once.
        wolves.AddProgress(3);
        Assert.Same(taker.Transform, _tracker.targetTransform);
        Assert.Equal(Extension._Language.Quest[0] + " " + Extension._Language.Quest[1], Line(2));

        MeQuest.RewardQuest(wolves);
        Assert.Null(_tracker.Target);
        Assert.Equal((false, false, false), (Expanded, Collapsed, _arrow.ActiveSelf));
    }

    [Fact]
    public void Without_a_marker_in_the_location_the_arrow_hides_and_the_quest_stays_tracked()
    {
        // No MARK_ object was made for this quest, which costs the tracker its arrow but not its
        // target.
        MeQuest.AddQuest(Extension.GetQuest(Wolves), false);

        Assert.Equal(Wolves, _tracker.Target?.GameObjectName);
        Assert.False(_arrow.ActiveSelf);
    }
}
