using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Presence;

/// <summary>
/// Two players in the town against our real server: the game's own client, headless, and a second player
/// speaking the protocol. Each sees the other arrive, walk, play animations and leave.
/// </summary>
[Collection("statics")]
public sealed class PresenceEndToEndTests : IAsyncLifetime
{
    private const string Password = "moonlit-7";
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const float Frame = 1f / 60f;

    private HeadlessGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new HeadlessGame("presence-e2e", keepNotices: true);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [Fact]
    public void Two_players_in_the_town_see_each_other_arrive_walk_animate_and_leave()
    {
        using var other = _game.Connect();
        other.Play("rover", Password, "Rowan", heroClass: 1);
        Assert.Empty(other.Enter(Town, -1.5f, -0.5f));

        _game.EnterTown("wanderer", Password, "Aldric");
        var me = _game.Client.PlayerData.MyID;

        // The one already there came with the location's list; the newcomer was announced to them.
        var avatar = Avatar(other.UnitId);
        Assert.Equal("Rowan", avatar.Nickname);
        Assert.Equal("Rowan", avatar.Name!.Text);
        Assert.Equal(new Vector2(-1.5f, -0.5f), Position(avatar));
        Assert.NotNull(avatar.Skin);
        var joined = other.Expect("JoinedLocations|").Split('|');
        Assert.Equal(me.ToString(CultureInfo.InvariantCulture), joined[1]);
        var record = joined[2].Split('*');
        Assert.Equal(12, record.Length);
        Assert.Equal(["Aldric", joined[1]], record[..2]);
        Assert.Equal("1", record[10]);
        var hero = GameObject.FindWithTag("Player")!;
        Assert.Equal(hero.Transform.Position.X, float.Parse(record[5], CultureInfo.InvariantCulture));
        Assert.Equal(hero.Transform.Position.Y, float.Parse(record[6], CultureInfo.InvariantCulture));

        // Walking right and a little up: mirrored, sideways, at the relayed speed in a straight line.
        var start = Position(avatar);
        var target = start + new Vector2(3f, 1f);
        other.Send($"Moved|{Text(target.X)}`{Text(target.Y)}`1.6");
        _game.StepUntil("the first target", () => Target(avatar) == target);
        var p0 = Position(avatar);
        _game.Runner.Step(30);
        var p1 = Position(avatar);
        AssertWalked(p0, p1, target, 1.6f * 30 * Frame);
        Assert.True(avatar.sprite!.FlipX);
        Assert.True(avatar.anim!.GetBool("walkAside"));
        Assert.Equal("walkAside", avatar.anim.CurrentStateName);

        // A new point mid-walk turns it at once, with the new speed: left and down is unmirrored, downward.
        var turn = p1 + new Vector2(-1f, -3f);
        other.Send($"Moved|{Text(turn.X)}`{Text(turn.Y)}`2.4");
        _game.StepUntil("the second target", () => Target(avatar) == turn);
        var q0 = Position(avatar);
        _game.Runner.Step(20);
        AssertWalked(q0, Position(avatar), turn, 2.4f * 20 * Frame);
        Assert.False(avatar.sprite.FlipX);
        Assert.True(avatar.anim.GetBool("walkBot"));
        Assert.False(avatar.anim.GetBool("walkAside"));
        Assert.Equal("walkBot", avatar.anim.CurrentStateName);

        // Straight up from a standstill: the facing and the standing pose stay.
        _game.StepUntil("the arrival", () => Position(avatar) == turn);
        _game.Runner.Step();
        Assert.False(avatar.anim.GetBool("walkBot"));
        Assert.Equal("idle", avatar.anim.CurrentStateName);
        var above = turn + new Vector2(0f, 1f);
        other.Send($"Moved|{Text(above.X)}`{Text(above.Y)}`1.6");
        _game.StepUntil("the point above", () => Target(avatar) == above);
        _game.Runner.Step(10);
        Assert.Equal(turn.X, Position(avatar).X);
        Assert.True(Position(avatar).Y > turn.Y);
        Assert.False(avatar.sprite.FlipX);
        Assert.False(avatar.anim.GetBool("walkTop"));
        Assert.False(avatar.anim.GetBool("walkBot"));
        _game.StepUntil("the arrival above", () => Position(avatar) == above);

        // An attack plays once as a state at the relayed speed, and its frame events find nothing to fire on the avatar.
        other.Send("PlayAnim|Attack_1`1.5");
        _game.StepUntil("the attack", () => avatar.anim.CurrentStateName == "Attack_1");
        Assert.Equal(1.5f, avatar.anim.Speed);
        _game.Runner.Step(60);
        Assert.Equal("idle", avatar.anim.CurrentStateName);

        // Off to the outskirts: the avatar goes; back again: it comes back where it arrives.
        other.Enter(Outskirts, 2f, 2f);
        _game.StepUntil("the departure", () => !LocationsData.AllUnit.ContainsKey(other.UnitId));
        Assert.True(avatar.GameObject.IsDestroyed);
        var back = other.Enter(Town, 0.5f, -1f);
        Assert.Equal(["Aldric"], back.Select(r => r[0]));
        Assert.Equal(me.ToString(CultureInfo.InvariantCulture), back[0][1]);
        _game.StepUntil("the return", () => LocationsData.AllUnit.ContainsKey(other.UnitId));
        var returned = Avatar(other.UnitId);
        Assert.NotSame(avatar, returned);
        Assert.Equal(new Vector2(0.5f, -1f), Position(returned));

        // The hero walks right with the keys: the other hears where it is going, under its own unit.
        var from = hero.Transform.Position.X;
        Input.SetKey(Key.D, true);
        var moved = other.Expect($"Moved|{me.ToString(CultureInfo.InvariantCulture)}|").Split('|')[2].Split('`');
        Input.SetKey(Key.D, false);
        Assert.Equal(3, moved.Length);
        Assert.True(float.Parse(moved[0], CultureInfo.InvariantCulture) > from, $"reported x {moved[0]} after starting at {from}");
        Assert.True(float.Parse(moved[2], CultureInfo.InvariantCulture) > 0f);
        _game.StepUntil("the hero stopped", () => !ControllerPlayer.IMove);
        var stop = other.Expect($"Moved|{me.ToString(CultureInfo.InvariantCulture)}|").Split('|')[2].Split('`');
        Assert.Equal(hero.Transform.Position.X, float.Parse(stop[0], CultureInfo.InvariantCulture), 0.05f);

        // The hero's attack button: the other hears the animation it plays.
        ControllerPlayer.instance!.OnClickAction();
        var played = other.Expect($"PlayAnim|{me.ToString(CultureInfo.InvariantCulture)}|").Split('|')[2].Split('`');
        Assert.Equal(2, played.Length);
        Assert.True(hero.GetComponent<HERO>()!.animSkin!.HasState(played[0]), $"the hero played \"{played[0]}\"");

        // Getting off a mount restores the skin's own look and sets the walking speed.
        other.Send("HorseEquip|none|2.5");
        _game.StepUntil("the dismount", () => returned.speedPlayer == 2.5f);
        Assert.Same(returned.Skin!.Anim, returned.anim!.Set);

        // The hero walks over the border into the outskirts: its avatar leaves the town for the other, and
        // the town's avatars go with the town.
        var border = BorderTo(Outskirts);
        border.Enter(hero.GetComponent<Duskvale.Engine.Physics.Collider2D>()!);
        _game.StepUntil("the outskirts loaded", () => CreateLocations.instance is { IsDestroyed: false, NameLocations: Outskirts } && UILoadLocations.EndLoadLoc);
        Assert.Equal($"ExitLocations|{me.ToString(CultureInfo.InvariantCulture)}", other.Expect("ExitLocations|"));
        Assert.True(returned.GameObject.IsDestroyed);
        Assert.Empty(LocationsData.AllUnit);

        // The other follows: each is told of the one already there.
        var here = other.Enter(Outskirts, -7f, 0.5f);
        Assert.Equal(["Aldric"], here.Select(r => r[0]));
        _game.StepUntil("the other in the outskirts", () => LocationsData.AllUnit.ContainsKey(other.UnitId));
        var follower = Avatar(other.UnitId);
        Assert.Equal(new Vector2(-7f, 0.5f), Position(follower));

        // The other player closes the game: the avatar goes.
        other.Dispose();
        _game.StepUntil("the disconnection", () => !LocationsData.AllUnit.ContainsKey(other.UnitId));
        Assert.True(follower.GameObject.IsDestroyed);
        Assert.Empty(LocationsData.AllUnit);
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_signing_in_again_elsewhere_is_seen_once_and_a_closed_game_leaves_the_town()
    {
        using var first = MeetInTown(heroClass: 2);
        var me = _game.Client.PlayerData.MyID.ToString(CultureInfo.InvariantCulture);
        var before = Avatar(first.UnitId);
        Assert.Equal(2, before.Class);

        // The same account from another machine: the older connection is closed and its avatar goes.
        using var second = _game.Connect();
        second.LogIn("rover", Password);
        _game.StepUntil("the older connection closed", () => first.IsClosed);
        _game.StepUntil("the older avatar gone", () => !LocationsData.AllUnit.ContainsKey(first.UnitId));
        Assert.True(before.GameObject.IsDestroyed);

        second.Select("Rowan");
        Assert.Equal(first.UnitId, second.UnitId);
        var there = second.Enter(Town, 2f, -1f);
        Assert.Equal([me], there.Select(r => r[1]));
        _game.StepUntil("the player back", () => LocationsData.AllUnit.ContainsKey(second.UnitId));
        var again = Avatar(second.UnitId);
        Assert.Equal(new Vector2(2f, -1f), Position(again));
        Assert.Single(LocationsData.AllUnit);
        Assert.Single(GameObject.FindGameObjectsWithTag("OtherPlayer"));

        // The game closes its connection: the other is told the hero left.
        _game.Client.CloseSocket();
        Assert.Equal("ExitLocations|" + me, second.Expect("ExitLocations|"));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void What_the_town_sends_while_the_hero_is_on_the_road_leaves_nothing_behind()
    {
        using var other = MeetInTown(heroClass: 0);
        var stale = Avatar(other.UnitId);

        // The hero steps over the border; the loading screen is up and the server still has it in the town.
        var hero = GameObject.FindWithTag("Player")!;
        BorderTo(Outskirts).Enter(hero.GetComponent<Duskvale.Engine.Physics.Collider2D>()!);
        _game.StepUntil("the loading screen", () => SceneManager.GetActiveScene()?.BuildIndex == JoinedLocations.LocationLoadingScene);
        Assert.True(stale.GameObject.IsDestroyed);

        // Meanwhile the other walks, attacks and comes in again, all reaching the hero on the road.
        other.Send("Moved|2`2`1.6");
        other.Send("PlayAnim|Attack_1`1");
        other.Send("HorseEquip|none|1.6");
        other.Enter(Town, 0f, 0f);
        other.Sync();
        _game.Runner.Step();
        Assert.Contains(_game.Log.Lines, l => l.Contains($"OnIncomingData: JoinedLocations|{other.UnitId.ToString(CultureInfo.InvariantCulture)}|", StringComparison.Ordinal));

        _game.StepUntil("the outskirts loaded", () => CreateLocations.instance is { IsDestroyed: false, NameLocations: Outskirts } && UILoadLocations.EndLoadLoc);
        Assert.Empty(LocationsData.AllUnit);
        Assert.Empty(GameObject.FindGameObjectsWithTag("OtherPlayer"));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    /// <summary>Another player is in the town first; then the game's hero plays into it.</summary>
    private ProtocolPlayer MeetInTown(int heroClass)
    {
        var other = _game.Connect();
        try
        {
            other.Play("rover", Password, "Rowan", heroClass);
            other.Enter(Town, 1f, 1f);
            _game.EnterTown("wanderer", Password, "Aldric");
            return other;
        }
        catch
        {
            other.Dispose();
            throw;
        }
    }

    // The town's border marker that leads to the location.
    private static JoinedLocations BorderTo(string location) =>
        CreateLocations.instance!.LocationsСompound.Single(m => m != null && m.NameLocations == location)!;

    private static ActionUnit Avatar(int id)
    {
        Assert.True(LocationsData.AllUnit.TryGetValue(id, out var unit), $"no avatar {id}; there are {string.Join(", ", LocationsData.AllUnit.Keys)}");
        Assert.False(unit.GameObject.IsDestroyed);
        return unit;
    }

    private static Vector2 Position(ActionUnit unit) => new(unit.Transform.Position.X, unit.Transform.Position.Y);

    private static Vector2 Target(ActionUnit unit) => new(unit.newVectorMoved.X, unit.newVectorMoved.Y);

    private static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // Moved by the expected distance, straight toward the target.
    private static void AssertWalked(Vector2 from, Vector2 to, Vector2 target, float distance)
    {
        Assert.Equal(distance, Vector2.Distance(from, to), 0.001f);
        var heading = Vector2.Normalize(target - from);
        var went = Vector2.Normalize(to - from);
        Assert.True(Vector2.Dot(heading, went) > 0.9999f, $"walked {from} -> {to}, not toward {target}");
    }
}
