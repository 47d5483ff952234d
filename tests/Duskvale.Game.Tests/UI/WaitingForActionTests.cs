/*
 * Drives a WaitingForAction bar in hand-stepped frames and checks when its callback arrives, when
 * it refuses a new action and what a busy bar does to the hero's examination. The constructor
 * builds the panel, the slider and a Receiver, whose counters record the callbacks. The
 * examination test never hands the bar to the controller: the two meet through the static
 * WaitingForAction.action, which is why the class shares the "statics" collection.
 */
using Duskvale.Engine;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Tests.Net;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.UI;

[Collection("statics")]
public sealed class WaitingForActionTests : UiWorld
{
    private readonly WaitingForAction _bar;
    private readonly Receiver _receiver;

    public WaitingForActionTests()
    {
        var bar = new GameObject("ActionBar");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(bar.Transform, false);
        var slider = panel.AddComponent<RectTransform>().GameObject.AddComponent<Slider>();
        _bar = bar.AddComponent<WaitingForAction>();
        _bar.PanelAction = panel;
        _bar.slider = slider;
        _receiver = new GameObject("Receiver").AddComponent<Receiver>();
    }

    [Fact]
    public void The_bar_follows_real_time_and_calls_back_once_when_full()
    {
        Time.TimeScale = 0f; // game time stands still; the bar must not
        Assert.True(_bar.StartAction(_receiver.GameObject, "Done", 0.5f));
        Assert.True(_bar.PanelAction!.ActiveSelf);

        // Four steps make 0.4 s of the 0.5 s wait. The expected value near 0.4 shows that the
        // slider counts seconds; a filled fraction would read 0.8.
        Runner.Step(4, 0.1);
        Assert.Equal(0, _receiver.Calls);
        Assert.InRange(_bar.slider!.Value, 0.3f, 0.45f);

        Runner.Step(2, 0.1);
        Assert.Equal(1, _receiver.Calls);
        Assert.False(_bar.start);
        Assert.False(_bar.PanelAction.ActiveSelf);

        // One more second, twice the whole wait, would expose a repeated callback.
        Runner.Step(10, 0.1);
        Assert.Equal(1, _receiver.Calls);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_second_action_is_refused_and_does_not_restart_the_bar()
    {
        Assert.True(_bar.StartAction(_receiver.GameObject, "Done", 1f));
        Runner.Step(5, 0.1);
        var value = _bar.slider!.Value;

        Assert.False(_bar.StartAction(_receiver.GameObject, "Other", 0.1f));
        Assert.Equal(value, _bar.slider.Value);

        // With the five steps before, this makes 1.1 s, just past the first action's 1 s. The
        // refused "Other" must not have been queued or swapped in.
        Runner.Step(6, 0.1);
        Assert.Equal(1, _receiver.Calls);
        Assert.Equal(0, _receiver.Others);
        Assert.True(_bar.StartAction(_receiver.GameObject, "Other", 0f));
    }

    [Fact]
    public void An_examination_refused_by_a_busy_bar_explains_and_leaves_the_hero_free()
    {
        using var log = new LogCapture();
        var hero = new GameObject("Player") { Tag = "Player" };
        var controller = hero.AddComponent<ControllerPlayer>();
        var well = new GameObject("Колодец");
        well.AddComponent<TimeWaitAction>().Time = 2f;
        controller.ObjectCheck = well;
        ControllerPlayer.BlockMove = false;
        Assert.True(_bar.StartAction(_receiver.GameObject, "Done", 1f));

        // The examination needs the bar for the well's 2 s wait. BlockMove must stay false on a
        // refusal, because no callback would come to release the hero.
        controller.Q_Check_Click();

        Assert.False(ControllerPlayer.BlockMove);
        Assert.Contains(log.Lines, l => l.Contains(Duskvale.Game.Content.Extension._Language.WaitingForAction, StringComparison.Ordinal));

        Runner.Step(12, 0.1);
        Assert.Equal(1, _receiver.Calls);
        Assert.False(_bar.start);
        Assert.Same(_bar, WaitingForAction.action);
        var checkedNames = new List<string>();
        ControllerPlayer.ObjectChecked += checkedNames.Add;
        try
        {
            controller.Q_Check_Click();
            Assert.True(ControllerPlayer.BlockMove);
            // 21 steps are 2.1 s, just over the well's 2 s.
            Runner.Step(21, 0.1);
            Assert.Equal(["Колодец"], checkedNames);
            Assert.False(well.ActiveSelf);
            Assert.False(ControllerPlayer.BlockMove);
        }
        finally
        {
            ControllerPlayer.ObjectChecked -= checkedNames.Add;
        }
    }

    /// <summary>
    /// The bar is given these methods as the strings "Done" and "Other", so renaming one here means
    /// changing the strings too.
    /// </summary>
    private sealed class Receiver : Component
    {
        public int Calls;
        public int Others;

        public void Done() => Calls++;

        public void Other() => Others++;
    }
}
