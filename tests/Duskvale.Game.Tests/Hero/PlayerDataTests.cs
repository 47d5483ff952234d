/*
 * Checks how PlayerData turns server text into the hero's state: the hero record, the skins, a
 * move to another location and the passive defaults. Results land partly in the PlayerData
 * instance and partly in the StatsHero statics, so the tests read both. Malformed text must leave
 * the earlier state as it was, which is why several tests load valid data or note a starting value
 * first. Scene changes and component start-up wait for EngineRuntime.Tick.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Tests.Hero;

[Collection("statics")]
public sealed class PlayerDataTests : HeroFixture
{
    /// <summary>
    /// Thirteen fields separated by backticks: level, experience, health, energy, class, X, Y,
    /// introduction flag, location, respawn place, nickname, guild ID and player ID. Y is written
    /// with a comma to show that both decimal signs are read.
    /// </summary>
    private const string Record = "12`350`180`40`3`1.5`-2,25`True`Village`Camp`Arwen`7`4021";
    private readonly PlayerData _data = new();

    [Fact]
    public void The_hero_record_fills_the_raw_values_and_derives_nothing()
    {
        _data.LoadStatsHero(Record);

        // The required experience is not in the record; it follows from the level: 12 × 140 + 150
        // = 1830. The maximum health, by contrast, stays 0.
        Assert.Equal((12, 350, 12 * (6 + 134) + 150), (StatsHero.Lvl.GetValue(), StatsHero.EXP.GetValue(), StatsHero.ReqEXP.GetValue()));
        Assert.Equal((180, 40, 3), (StatsHero.Health.GetValue(), StatsHero.Energy.GetValue(), StatsHero.Class.GetValue()));
        Assert.Equal(new Vector3(1.5f, -2.25f, 0), StatsHero.PlayerPosition);
        Assert.True(_data.IsIntroduction);
        Assert.Equal(("Village", "Camp"), (StatsHero.Locations, StatsHero.LocRespawn));
        Assert.Equal(("Arwen", "Arwen"), (_data.Nickname, Nickname.Value));
        Assert.Equal((7, 4021), (_data.ID_MyGuild, _data.MyID));
        Assert.Equal(0, StatsHero.MaxHealth.GetValue());
        Assert.Empty(Sent());
    }

    /// <summary>
    /// The rows break one thing at a time: levels that are not a number or lie just outside 1 to
    /// 70, class 4, a flag other than True or False, an exponent in a coordinate, a path as
    /// location, an empty last field, twelve fields and no text.
    /// </summary>
    [Theory]
    [InlineData("x`350`180`40`3`1.5`2`True`Village`Camp`Arwen`7`4021")]
    [InlineData("0`350`180`40`3`1.5`2`True`Village`Camp`Arwen`7`4021")]
    [InlineData("71`350`180`40`3`1.5`2`True`Village`Camp`Arwen`7`4021")]
    [InlineData("12`350`180`40`4`1.5`2`True`Village`Camp`Arwen`7`4021")]
    [InlineData("12`350`180`40`3`1.5`2`yes`Village`Camp`Arwen`7`4021")]
    [InlineData("12`350`180`40`3`1e5`2`True`Village`Camp`Arwen`7`4021")]
    [InlineData("12`350`180`40`3`1.5`2`True`../Login`Camp`Arwen`7`4021")]
    [InlineData("12`350`180`40`3`1.5`2`True`Village`Camp`Arwen`7`")]
    [InlineData("12`350`180`40`3`1.5`2`True`Village`Camp`Arwen`7")]
    [InlineData("")]
    public void A_record_that_does_not_parse_fails_whole_and_changes_nothing(string record)
    {
        _data.LoadStatsHero(Record);

        // The failing load uses a new PlayerData, but the hero values are static, so a partly
        // applied record would still overwrite the level, class and location checked below.
        Assert.Throws<FormatException>(() => new PlayerData().LoadStatsHero(record));

        Assert.Equal((12, 3, "Village"), (StatsHero.Lvl.GetValue(), StatsHero.Class.GetValue(), StatsHero.Locations));
        Assert.Equal("Arwen", Nickname.Value);
    }

    [Fact]
    public void Skins_owned_and_worn_pick_the_class_skin_asset()
    {
        StatsHero.Class = new SecureInt(2);
        var worn = new List<string>();
        _data.SkinChanged += worn.Add;

        // The empty piece between the two backticks is skipped. The asset path is built from class
        // 2 and skin 1, which is why the class is set beforehand.
        _data.LoadSkins("0`1``3", "1");

        Assert.Equal([0, 1, 3], _data.AvailableSkin);
        Assert.Equal(1, _data.Skin);
        Assert.Equal(["Skin/2/1"], worn);

        // A bad owned list and an empty worn skin both throw before anything changes: the old list
        // stays and SkinChanged is not raised again.
        Assert.Throws<FormatException>(() => _data.LoadSkins("0`one", "1"));
        Assert.Throws<FormatException>(() => _data.LoadSkins("0", ""));
        Assert.Equal([0, 1, 3], _data.AvailableSkin);
        Assert.Single(worn);
    }

    [Fact]
    public void The_server_moves_the_hero_to_another_location()
    {
        // Forest is known to the scene source but is not in the list of scenes given second, and
        // the move still accepts it.
        SceneManager.Configure(new CodeSceneSource().Add("Login", _ => { }).Add("Loading", _ => { }).Add("Forest", _ => { }),
            ["Login", "Loading"]);
        int blocked = 0;
        _data.MoveBlocked += () => blocked++;
        _data.RegisterHandlers(Client);
        Client.GameStart = true;
        StatsHero.Locations = "Village";

        Client.OnIncomingData("SynchronizationPosition|0|Forest|3,5|-1.25");

        Assert.Equal(("Forest", "Forest"), (StatsHero.Locations, StatsHero.LoadLocations));
        Assert.Equal(new Vector3(3.5f, -1.25f, 0), StatsHero.PlayerPosition);
        Assert.Equal(1, blocked);
        // The statics change as soon as the message is handled, while the scene changes in this
        // Tick. It is Loading that becomes active, with the target kept in LoadLocations.
        EngineRuntime.Tick();
        Assert.Equal("Loading", SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// The rows give a place that the source does not know, a path, a coordinate that is not a
    /// number and a missing coordinate.
    /// </summary>
    [Theory]
    [InlineData("SynchronizationPosition|0|Nowhere|1|1")]
    [InlineData("SynchronizationPosition|0|../Login|1|1")]
    [InlineData("SynchronizationPosition|0|Forest|x|1")]
    [InlineData("SynchronizationPosition|0|Forest|1")]
    public void A_move_to_an_unknown_or_malformed_place_leaves_the_hero_where_it_is(string text)
    {
        SceneManager.Configure(new CodeSceneSource().Add("Login", _ => { }).Add("Loading", _ => { }).Add("Forest", _ => { }),
            ["Login", "Loading"]);
        _data.RegisterHandlers(Client);
        Client.GameStart = true;
        StatsHero.Locations = "Village";
        // Comparing the request count catches a load that was asked for but has not yet run, which
        // the active scene would not show.
        long loads = SceneManager.LoadRequestCount;

        try
        {
            Client.OnIncomingData(text);
        }
        catch (FormatException)
        {
            // The client's frame step logs and drops an event whose handler fails.
        }

        Assert.Equal(("Village", ""), (StatsHero.Locations, StatsHero.LoadLocations));
        Assert.Equal(Vector3.Zero, StatsHero.PlayerPosition);
        Assert.Equal(loads, SceneManager.LoadRequestCount);
    }

    [Fact]
    public void Passive_defaults_leave_the_sums_at_zero_until_their_skills_load()
    {
        // The fixture has already loaded the defaults, so they are cleared here to leave the work
        // to the component. MaxEnergy and _Guild_Vitality get values of their own to show that its
        // start does not overwrite them.
        ParamSkilPasive.Reset();
        ParamSkilPasive.MaxEnergy = new SecureInt(9);
        ParamSkilPasive._Guild_Vitality = new SecureInt(4);

        new GameObject("Passives").AddComponent<ParamSkilPasive>();
        EngineRuntime.Tick();

        Assert.Equal(
            (100, 100, 100, 100, 100, 1, 400, 150),
            (ParamSkilPasive._ResistanceMob.GetValue(), ParamSkilPasive._HuntingOnMob.GetValue(), ParamSkilPasive._Accuracy.GetValue(),
                ParamSkilPasive._ArmorBonus.GetValue(), ParamSkilPasive._ShieldMastery.GetValue(), ParamSkilPasive.DefClearDamage.GetValue(),
                ParamSkilPasive.ChanceCrit.GetValue(), ParamSkilPasive.DamageCrit.GetValue()));
        Assert.All(ParamSkilPasive.MasteryWeapon, m => Assert.Equal(100, m.GetValue()));
        Assert.Equal((9, 4), (ParamSkilPasive.MaxEnergy.GetValue(), ParamSkilPasive._Guild_Vitality.GetValue()));
        Assert.Equal((0, 0, 0), (ParamSkilPasive._Vitality.GetValue(), ParamSkilPasive._RunningSpeed.GetValue(), ParamSkilPasive._Dodge.GetValue()));

        // Each Load method adds up its skill array: 0 + 3 for dodge, 10 + 5 for running speed and
        // 10 + 2 for vitality. The guild's 4 is not part of the vitality sum.
        ParamSkilPasive._SkillsDodge[1] = new SecureInt(3);
        ParamSkilPasive._SkillsRunningSpeed[1] = new SecureInt(5);
        ParamSkilPasive._SkillsVitality[1] = new SecureInt(2);
        ParamSkilPasive.Load_Dodge();
        ParamSkilPasive.Load_RunningSpeed();
        ParamSkilPasive.Load_Vitality();

        Assert.Equal((3, 15, 12), (ParamSkilPasive._Dodge.GetValue(), ParamSkilPasive._RunningSpeed.GetValue(), ParamSkilPasive._Vitality.GetValue()));
    }
}
