/*
 * Drives one inhabitant through its day in a headless scene, with hours handed to LoadLocations
 * and FollowHour. LoadLocations places it directly and has to come first; FollowHour then compares
 * the new hour with where it is and starts a walk if needed. Walks advance only as the runner
 * steps, so the tests step until the npc is hidden, shown or no longer walking. Static state is
 * reset after each test.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Quests;

/// <summary>An inhabitant's day: out or at home by the hour at load, and the walks when the hour comes.</summary>
[Collection("statics")]
public sealed class ControllNPcDayTests : IDisposable
{
    private readonly HeadlessRunner _runner;
    private readonly ControllNPcDay _day;
    private readonly GameObject _npc;
    private int _hour = 12;

    public ControllNPcDayTests()
    {
        _runner = new HeadlessRunner();
        SceneManager.Configure(new CodeSceneSource().Add("Town", _ => { }), ["Town"]);
        SceneManager.LoadScene("Town");
        _runner.Step();
        // WorldHour is static and reads the field on each call, so a test changes the world's hour
        // by setting _hour.
        ControllNPcDay.WorldHour = () => _hour;

        var holder = new GameObject("Holder");
        _npc = new GameObject("Npc");
        _npc.Transform.SetParent(holder.Transform);
        _npc.Transform.Position = new Vector3(1f, 1f, 0f);
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(1.2f, 1f, 0f);
        var inside = new GameObject("Inside");
        inside.Transform.Position = new Vector3(1.2f, 1.1f, 0f);
        // The way home has two legs: to the door at (1.2, 1), then through NextPos to the inside
        // at (1.2, 1.1), where the npc ends up hidden.
        door.AddComponent<SetNewPosWalk>().NextPos = inside.Transform;
        var porch = new GameObject("Porch");
        porch.Transform.Position = new Vector3(1.1f, 1f, 0f);
        // The component sits on the holder, not on the npc, so hiding the npc leaves the
        // component's own object active.
        _day = holder.AddComponent<ControllNPcDay>();
        _day.GeneralObjectNpc = _npc;
        _day.TimeToGetUp = 7;
        _day.TimeGoHome = 21;
        _day.StartGoHome = door.Transform;
        _day.StartGoDefPos = porch.Transform;
        _day.EndHome = inside.Transform.Position;
        _day.DefPos = new Vector3(1f, 1f, 0f);
        _day.NumICheckPos = [1, 0];
    }

    public void Dispose()
    {
        ControllNPcDay.ResetStatics();
        EngineRuntime.Reset();
    }

    /// <summary>
    /// With rising at 7 and going home at 21, both limits count as out when loading: 6 and 22 are
    /// at home, 7 and 21 outside.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(21, true)]
    [InlineData(22, false)]
    [InlineData(0, false)]
    public void At_load_the_hour_decides_whether_the_inhabitant_is_out_or_at_home(int hour, bool outside)
    {
        _hour = hour;
        _day.LoadLocations(hour);

        Assert.Equal((outside, outside), (_day.LoadType, _npc.ActiveSelf));
    }

    [Fact]
    public void At_the_hour_to_go_home_it_walks_its_way_in_and_is_hidden_then_comes_out_in_the_morning()
    {
        _day.LoadLocations(20);
        _runner.Step(70);
        _day.FollowHour(20);
        Assert.False(_day.Walking);

        _day.FollowHour(21);
        Assert.True(_runner.StepUntil(() => !_npc.ActiveSelf, maxFrames: 1000));
        Assert.True(Vector3.Distance(new Vector3(1.2f, 1.1f, 0f), _npc.Transform.Position) < 1e-4f, "hidden inside, past the door");

        // It is already at home, so a later night hour must not start a second walk.
        _day.FollowHour(22);
        Assert.False(_day.Walking);
        _day.FollowHour(7);
        Assert.True(_runner.StepUntil(() => _npc.ActiveSelf && !_day.Walking && _runner.Clock.Elapsed.TotalSeconds > 5, maxFrames: 2000));
        Assert.True(Vector3.Distance(new Vector3(1.1f, 1f, 0f), _npc.Transform.Position) < 1e-4f, "out on the porch");
    }

    /// <summary>
    /// The row from 23 to 21 shows the difference from loading: an inhabitant already at home stays
    /// there at 21, though a load at 21 would put it outside.
    /// </summary>
    [Theory]
    // A clock set by hand jumps over the hours: wherever the new hour has the inhabitant, it goes.
    [InlineData(12, 23, false)]
    [InlineData(12, 3, false)]
    [InlineData(2, 9, true)]
    [InlineData(23, 21, false)]
    [InlineData(12, 15, true)]
    public void A_clock_that_jumps_sends_the_inhabitant_where_the_new_hour_has_it(int from, int to, bool outside)
    {
        _day.LoadLocations(from);
        _day.FollowHour(to);
        Assert.True(_runner.StepUntil(() => !_day.Walking, maxFrames: 2000));

        Assert.Equal((outside, outside), (_day.LoadType, _npc.ActiveSelf));
    }

    [Fact]
    public void Loaded_before_the_world_told_its_hour_it_stands_out_and_is_put_home_at_once_when_the_hour_is_night()
    {
        // An hour of -1 means the hour is not known yet, and the inhabitant is shown outside
        // meanwhile.
        _day.LoadLocations(-1);
        Assert.True(_day.LoadType && _npc.ActiveSelf);

        _day.FollowHour(2);

        // The first real hour corrects the placement without a walk, so the position is set
        // outright and can be compared exactly.
        Assert.False(_day.Walking);
        Assert.Equal((false, false), (_day.LoadType, _npc.ActiveSelf));
        Assert.Equal(new Vector3(1.2f, 1.1f, 0f), _npc.Transform.Position);
    }
}
