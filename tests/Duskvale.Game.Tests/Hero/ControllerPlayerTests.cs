/*
 * Walks a test hero through stick pushes and physics steps, then checks its position, speed,
 * facing, animation and the messages its client sent. A test sets the stick or a static flag,
 * calls Steps or a controller method, and reads the result from the HeroBody parts, from Sent() or
 * from the captured log. Sent() returns only what was sent since its last call, so the order of
 * those calls decides which messages an assertion sees. Much of the hero's state is static, so it
 * is reset before the body is built and again on cleanup.
 */
using System.Numerics;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Hero;

/// <summary>
/// The shared collection keeps xUnit from running these tests in parallel with other classes in it,
/// which would overwrite the same static hero state.
/// </summary>
[Collection("statics")]
public sealed class ControllerPlayerTests : HeroFixture
{
    private readonly HeroBody _hero;

    public ControllerPlayerTests()
    {
        // The reset has to come before the body is built: it leaves BlockMove true, and the
        // HeroBody constructor clears it so that the hero can walk.
        HeroBody.ResetStatics();
        _hero = new HeroBody();
    }

    /// <summary>
    /// HeroFixture.Dispose calls this before it closes the client and resets the engine.
    /// </summary>
    protected override void Cleanup() => HeroBody.ResetStatics();

    [Fact]
    public void Walking_45_steps_reports_three_times_and_once_more_on_stopping()
    {
        _hero.Stick.Push(new Vector2(60f, 0f));
        _hero.Steps(45);

        // Reading the messages here also empties the list, so the later Assert.Single sees only
        // the report caused by stopping.
        var walking = Sent();
        Assert.Equal(3, walking.Count);
        Assert.All(walking, m => Assert.StartsWith("Moved|", m));
        Assert.True(_hero.Position.X > 0.5f);

        _hero.Stick.Stop();
        _hero.Steps(1);
        var stop = Assert.Single(Sent());
        // The text after the prefix is split at backticks into three fields. The first is X,
        // parsed with the invariant culture so that a decimal point reads the same on every
        // machine.
        var f = stop["Moved|".Length..].Split('`');
        Assert.Equal(3, f.Length);
        Assert.Equal(_hero.Position.X, float.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), 4);
        Assert.Equal(ControllerPlayer.StopSpeed, _hero.Controller.speedPlayer);
        Assert.False(ControllerPlayer.IMove);

        // Standing still stays silent: the stop was reported once, and 30 more steps add nothing.
        _hero.Steps(30);
        Assert.Empty(Sent());
    }

    [Fact]
    public void Speed_ramps_from_the_stop_speed_and_never_passes_the_top_speed()
    {
        _hero.Controller.speedPlayer = ControllerPlayer.StopSpeed;
        _hero.Stick.Push(new Vector2(0f, -60f));

        // One step raises the speed to 0.35 and already moves the hero by 0.35 * StepLength, so
        // the ramp is applied before the move. The push of 60 gives the direction and does not
        // multiply the distance.
        _hero.Steps(1);
        Assert.Equal(0.35f, _hero.Controller.speedPlayer, 4);
        Assert.Equal(-0.35f * ControllerPlayer.StepLength, _hero.Position.Y, 5);

        _hero.Steps(40);
        // Compared without a tolerance, because the ramp has to end on the top speed itself and
        // not just near it.
        Assert.Equal(ControllerPlayer.maxSpeedPlayer, _hero.Controller.speedPlayer);
    }

    /// <summary>
    /// The sign of X decides mirroring: -60 is unmirrored, 60 is mirrored. The larger component
    /// picks the animation, and the tie at (20, 20) goes to the vertical one, walkTop.
    /// </summary>
    [Theory]
    // push, mirrored, walking flag
    [InlineData(-60f, 0f, false, "walkAside")]
    [InlineData(60f, 10f, true, "walkAside")]
    [InlineData(-10f, -60f, false, "walkBot")]
    [InlineData(10f, 60f, true, "walkTop")]
    [InlineData(20f, 20f, true, "walkTop")]
    public void Facing_and_walking_animation_follow_the_push(float x, float y, bool mirrored, string anim)
    {
        _hero.Stick.Push(new Vector2(x, y));
        _hero.Steps(1);

        Assert.Equal(mirrored, _hero.Render.FlipX);
        Assert.Equal(anim, _hero.Hero.currentAnim);
        Assert.True(_hero.Skin.GetBool(anim));
        Assert.Empty(Sent()); // walking is not reported as an animation
    }

    /// <summary>
    /// With X at exactly zero there is no side to face, so both facing and animation stay as the
    /// earlier sideways push left them. Compare the (10, 60) push in the theory above, which does
    /// switch to walkTop.
    /// </summary>
    [Fact]
    public void A_purely_vertical_push_moves_the_hero_but_keeps_facing_and_animation()
    {
        _hero.Stick.Push(new Vector2(60f, 5f));
        _hero.Steps(2);
        Assert.True(_hero.Render.FlipX);
        Assert.Equal("walkAside", _hero.Hero.currentAnim);

        _hero.Stick.Push(new Vector2(0f, 60f));
        var before = _hero.Position;
        _hero.Steps(10);

        Assert.True(_hero.Position.Y > before.Y + 0.1f);
        Assert.Equal(before.X, _hero.Position.X);
        Assert.True(_hero.Render.FlipX);
        Assert.Equal("walkAside", _hero.Hero.currentAnim);
    }

    [Fact]
    public void A_blocked_hero_does_not_move_and_hides_its_weapons()
    {
        // Set after construction, because the HeroBody constructor clears this flag.
        ControllerPlayer.BlockMove = true;
        _hero.Stick.Push(new Vector2(60f, 0f));

        _hero.Steps(20);

        Assert.Equal(Vector2.Zero, _hero.Position);
        Assert.All(StatsHero.renderWeapon, w => Assert.False(w!.Enabled));
        Assert.Empty(Sent());
    }

    /// <summary>
    /// Either sign of death is enough alone: health 0 without the flag, or health 80 with IDeath
    /// set.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(80, true)]
    public void A_dead_hero_stays_where_it_fell_and_its_action_button_does_nothing(int health, bool deathScreen)
    {
        // Level 49 makes a press that got through visible: it would log the level notice and put
        // the button back to attack. The missing notice and the unchanged button type show that
        // the press was ignored.
        Hero(0, 49);
        StatsHero.MaxHealth = new SecureInt(100);
        StatsHero.Health = new SecureInt(health);
        StatsHero.IDeath = deathScreen;

        // Something that ended after the death (a timed action, the mount's call) let go of the hero.
        ControllerPlayer.BlockMove = false;
        _hero.Stick.Push(new Vector2(60f, 0f));
        _hero.Steps(20);
        _hero.Controller.LoadType(ControllerPlayer.ActionKrygos, 8);
        _hero.Controller.OnClickAction();

        Assert.Equal(Vector2.Zero, _hero.Position);
        Assert.Empty(Sent());
        Assert.DoesNotContain(LogLines, l => l.Contains(ControllerPlayer.KrygosLevelText, StringComparison.Ordinal));
        Assert.Equal(ControllerPlayer.ActionKrygos, _hero.Controller.BTN_Type);
    }

    [Fact]
    public void Krygos_guardian_below_level_50_shows_the_level_notice_and_the_button_returns_to_attack()
    {
        Hero(0, 49);
        _hero.Controller.LoadType(ControllerPlayer.ActionKrygos, 8);

        _hero.Controller.OnClickAction();

        Assert.Contains(LogLines, l => l.Contains(ControllerPlayer.KrygosLevelText, StringComparison.Ordinal));
        Assert.Equal(ControllerPlayer.ActionAttack, _hero.Controller.BTN_Type);
        Assert.Null(_hero.Controller.ObjectCheck);
    }

    [Theory]
    [InlineData("", 5, "атака")]
    [InlineData("атака", 3, "атака")]
    [InlineData("проверка", 4, "проверка")]
    [InlineData("что-то", 2, "что-то")]
    public void LoadType_sets_the_action_and_an_unknown_action_returns_to_attack_on_press(string type, int num, string expected)
    {
        _hero.Controller.LoadType(type, num);
        Assert.Equal(expected, _hero.Controller.BTN_Type);

        _hero.Controller.OnClickAction();
        // LoadType stores an unknown action as given, and only the press replaces it with attack.
        // For the other rows the button is not checked after the press.
        if (expected == "что-то")
        {
            Assert.Equal(ControllerPlayer.ActionAttack, _hero.Controller.BTN_Type);
        }

        Assert.False(ControllerPlayer.ControllRayCast);
    }

    [Fact]
    public void Mounting_without_a_mount_explains_and_dismounting_reports_the_walking_speed()
    {
        _hero.Controller.UseHorse();
        Assert.False(ControllerPlayer.horse);
        Assert.Contains(LogLines, l => l.Contains(Duskvale.Game.Content.Extension._Language.useHorse, StringComparison.Ordinal));

        EquipItems.PET_Horse = HeroItems.Horse("[Пе]Конь", 250);
        // The flag is set directly instead of by mounting, so the next UseHorse call takes the
        // dismounting path.
        ControllerPlayer.horse = true;
        ParamSkilPasive._SkillsRunningSpeed = [new SecureInt(10), new SecureInt(0)];
        ParamSkilPasive.Load_RunningSpeed();

        _hero.Controller.UseHorse();

        Assert.False(ControllerPlayer.horse);
        Assert.Equal(1.4f, ControllerPlayer.maxSpeedPlayer, 4);
        Assert.Equal(["HorseEquip|none|1.4"], Sent());
        Assert.True(ControllerPlayer.ControllRayCast);
    }

    [Fact]
    public void Riding_shows_the_rider_set_over_a_bare_shadow_and_a_mount_without_one_keeps_the_bare_horse()
    {
        const string Horse = "[Пе]ITEM Гнедой конь";
        var hero = _hero.Hero;
        hero.Background = _hero.Root.AddComponent<Duskvale.Engine.Animation.Animator>();
        hero.DefAnim = [Load("anim/hero/shadow"), Load("anim/characters/horse")];
        // SkinAnim holds the walking skin, characters/0_0, which the last two checks expect to see
        // again.
        hero.SkinAnim = _hero.Skin.Set;

        (string?, string?) Sets() => (hero.Background.Set?.Name, _hero.Skin.Set?.Name);

        // The three calls share one hero, so each has to replace the sets left by the call before
        // it.
        hero.SetHorseAnimator(Horse);
        Assert.Equal(("hero/shadow", "riders/0_0/" + Horse), Sets());

        // A mount no rider set was drawn for: the bare horse under the walking skin.
        hero.SetHorseAnimator("[Пе]ITEM Пони");
        Assert.Equal(("mounts/horse", "characters/0_0"), Sets());

        hero.SetHorseAnimator(string.Empty);
        Assert.Equal(("hero/shadow", "characters/0_0"), Sets());
    }

    /// <summary>
    /// Throws with the path when a set is missing, so the test fails at the load and not later on a
    /// null set.
    /// </summary>
    private static Duskvale.Engine.Animation.AnimationSet Load(string path) =>
        Duskvale.Engine.Assets.Resources.Load<Duskvale.Engine.Animation.AnimationSet>(path) ?? throw new InvalidOperationException(path);
}
