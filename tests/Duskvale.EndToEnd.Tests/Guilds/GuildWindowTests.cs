/*
 * Drives one long scenario as a queued script: the chained calls only record clicks, waits, server
 * writes and pictures, and nothing happens until the script is run near the end. Two actors share
 * one server: the hero goes through the real interface, while the second player sends raw protocol
 * lines, and waits on the hero's screen tie the two together. Later steps build on state left by
 * earlier ones, so their order matters. Values needed after the run are copied into captured
 * locals by the steps, then asserted once the static game state has been reset.
 */
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Guilds;

/// <summary>
/// Guilds between two players in a real window against a real server: the hero (an administrator account) founds
/// a closed guild, a second player speaking the protocol asks to join and the hero lets them in from the requests,
/// sees the guild name over them, makes them deputy from their member view, summons the guild to the boss and
/// accepts the prompt, arriving in the boss's location with them; the other leaves; the target panel's info button
/// shows their equipment and strength; their PvP, health and death show; and the console writes a player's data
/// to a file. Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class GuildWindowTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by both accounts; the hero's is typed twice at registration and once more at login.
    /// </summary>
    private const string Password = "guild-head-3";
    /// <summary>
    /// Also the key by which the script finds the account row to set is_admin, so the registered
    /// login and the updated one must be the same text.
    /// </summary>
    private const string Login = "head";
    private const string Hero = "Глава";
    /// <summary>
    /// Looks the second player up in several places: the guild's member list by nickname, the
    /// character row by name, the console command and the expected texts at the end.
    /// </summary>
    private const string Other = "Гость";
    private const string GuildName = "Стражи Севера";
    /// <summary>
    /// Serves both as the location the second player enters by protocol and as the scene name the
    /// hero's arrival is checked against, so the two must stay equal.
    /// </summary>
    private const string Cave = "Пещера Теней";
    /// <summary>
    /// One string in three roles: the item_key inserted for the second player, the argument of the
    /// HorseEquip frame, and the tail of the sprite set name awaited on the avatar, "riders/2_0/"
    /// plus this key.
    /// </summary>
    private const string Horse = "[Пе]ITEM Гнедой конь";

    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit does before the test body.
    /// </summary>
    private WindowGame _game = null!;

    /// <summary>
    /// Builds the server and window here rather than in a field initializer, so that xUnit pairs
    /// the creation with DisposeAsync.
    /// </summary>
    public Task InitializeAsync()
    {
        _game = new WindowGame("guild-window");
        return Task.CompletedTask;
    }

    /// <summary>
    /// The lifetime interface wants a Task, hence the conversion. xUnit calls this after a failed
    /// test as well, so the server does not outlive it.
    /// </summary>
    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    /// <summary>
    /// The stages lean on one another: the request needs a closed guild, the promotion needs the
    /// accepted member, and the summons is answered while the second player is still in the guild.
    /// Death comes after everything that needs the avatar, since its wait also accepts the unit
    /// having vanished from LocationsData.AllUnit; the console step that follows needs only the
    /// name.
    /// </summary>
    [WindowFact]
    public void Two_players_found_join_rank_summon_leave_and_see_each_other()
    {
        // The using declaration keeps this connection open until the method returns, so the second
        // player stays connected through the whole script and the assertions, and is disposed even
        // when one of them throws.
        using var other = ProtocolPlayer.Connect(_game.Server.EndPoint, () => Thread.Sleep(5));
        // The account name "guest" comes back at the end, as the second line of the console's
        // file.
        other.Play("guest", Password, Other, heroClass: 2);
        // Enters the town before the hero has even registered; the script later waits for this
        // unit to appear among the hero's known units before founding the guild.
        other.Enter(WindowSteps.Town, 0.8f, -0.2f);

        // Filled by a step once the town has loaded; the lambdas capture the variable, so its
        // being null while the script is built does no harm. Rows are picked by child index: with
        // one request the content has two children and the request is child 1, and with two
        // members the second player is child 2. Adding or removing a child ahead of them shifts
        // these indices.
        PanelGuild? panel = null;
        // Fetched twice: first while waiting for the guild name in the town, then again after the
        // move to the boss's location. The steps from there on, from the distance check to the
        // death, read the second fetch.
        ActionUnit? avatar = null;
        // Known only after the founding, so the join request is put together inside its step, when
        // the ID has already been stored.
        string guildId = string.Empty;
        string rankAfterPromotion = string.Empty;
        // This text and the strength are copied while the information panel is open, because the
        // script closes it right afterwards and the assertions run much later.
        string info = string.Empty;
        string strength = string.Empty;
        var script = new WindowScript(_game.Pictures);
        script
            .WaitFor("the play connection", () => Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .Frames(30)
            .Click("Canvas/Login/ToRegistration")
            .Frames(2)
            .Type("Canvas/Registration/LoginInput", Login)
            .Type("Canvas/Registration/PasswordInput", Password)
            .Type("Canvas/Registration/RepeatInput", Password)
            .Click("Canvas/Registration/Policy")
            .Click("Canvas/Registration/Create")
            .WaitFor("the login form again", () => GameObject.Find("Canvas/Login") is { ActiveInHierarchy: true })

            // The operator's mark, as the admin subcommand writes it, before the login that reads it.
            .Do(_ => _game.Server.Execute("UPDATE accounts SET is_admin = 1 WHERE login = $l", ("$l", Login)))
            .WaitOutLoginPause()
            .Type("Canvas/Login/PasswordInput", Password)
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false })
            .CreateFirst(1, Hero)
            .Do(_ =>
            {
                // Both writes find the character by name, so they must come after CreateFirst has
                // made the row; earlier they would match nothing and fail silently, as the row
                // count is not checked.
                _game.Server.MarkIntroductionSeen(Hero);
                _game.Server.Execute("UPDATE characters SET silver = 5000 WHERE name = $n", ("$n", Hero));
            })
            .StartFirst()
            .WaitFastForwarded("the town", () => Client.instance!.GameStart && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null)
            .Frames(30)
            .WaitFor("the other player and the console", () => LocationsData.AllUnit.ContainsKey(other.UnitId) && AdminPanel.inc != null)

            // Founding.
            .Do(_ => panel = PanelGuild.instance ?? throw new InvalidOperationException("no guild panel"))
            .Click("PlayerUI/Guild/Open")
            .WaitFor("the guild list", () => panel!.PanelsSettings[1] is { ActiveInHierarchy: true } && panel.PanelWait is { ActiveSelf: false })
            .Click("PlayerUI/Guild/Panel/List/Create")
            .Frames(2)
            .Type("PlayerUI/Guild/Panel/Create/Name", GuildName)
            .Frames(5)
            .Shot("guild-1-found.png")
            .Click("PlayerUI/Guild/Panel/Create/Done")
            .WaitFor("the new guild's view", () => panel!.LoadGuild?.Name == GuildName && panel.PanelsSettings[0] is { ActiveInHierarchy: true })
            .Do(_ => guildId = panel!.LoadGuild!.ID.ToString(System.Globalization.CultureInfo.InvariantCulture))

            // Closed: joining takes a request.
            .Click("PlayerUI/Guild/Panel/View/Tab3")
            .WaitFor("the settings", () => panel!.Type[3] is { ActiveInHierarchy: true } && panel.PanelWait is { ActiveSelf: false })
            .Click("PlayerUI/Guild/Panel/View/Page3/State")
            .Click("PlayerUI/Guild/Panel/View/Page3/Accept")
            .WaitFor("the closed guild", () => panel!.LoadGuild is { Private: true } && panel.PanelWait is { ActiveSelf: false })
            .Do(_ => other.Send("Guild|Joined|" + guildId))
            .Do(_ => other.Expect("Guild|0|Requested"))
            .Click("PlayerUI/Guild/Panel/View/Tab3")
            .WaitFor("the request", () => panel!.RequestsContent!.ChildCount == 2 && panel.PanelWait is { ActiveSelf: false })
            .Frames(5)
            .Shot("guild-2-request.png")
            .Do(h => WindowScript.ClickOn(h, (RectTransform)panel!.RequestsContent!.GetChild(1).Find("Accept")!))
            .WaitFor("the guild name over the other player", () => LocationsData.AllUnit.TryGetValue(other.UnitId, out avatar) && avatar.Guild?.Text == GuildName)
            .Click("PlayerUI/Guild/Panel/Close")
            .Frames(10)
            .Shot("guild-3-name-over-member.png")

            // The member's equipment, and a rank.
            .Click("PlayerUI/Guild/Open")
            .WaitFor("the guild view with two members", () => panel!.LoadGuild?.dataPlayers.Count == 2 && panel.PanelWait is { ActiveSelf: false })
            .Do(h => WindowScript.ClickOn(h, (RectTransform)panel!.MembersContent!.GetChild(2)))
            .WaitFor("the member view", () => panel!.Type[4] is { ActiveInHierarchy: true })
            .Frames(5)
            .Shot("guild-4-member.png")
            .Click("PlayerUI/Guild/Panel/View/Page4/Deputy")
            .WaitFor("the deputy", () => panel!.LoadGuild?.dataPlayers.Find(m => m.Nickname == Other)?.Order == 2 && panel.PanelWait is { ActiveSelf: false })
            .Do(_ => rankAfterPromotion = Game.Social.PanelGuild.NameOrder(panel!.LoadGuild!.dataPlayers.Find(m => m.Nickname == Other)!.Order))

            // The boss: the summons reaches both; the other goes by the protocol, the hero by the prompt.
            .Click("PlayerUI/Guild/Panel/View/Tab1")
            .WaitFor("the boss ready", () => panel!.BTN_Attack is { GameObject.ActiveInHierarchy: true })
            .Click("PlayerUI/Guild/Panel/View/Page1/Attack")
            .WaitFor("the prompt", () => StatementServer.instance?.Panel is { ActiveInHierarchy: true })
            .Frames(5)
            .Shot("guild-5-summons.png")
            .Do(_ =>
            {
                // Expecting the summons first proves it reached the second player and keeps the
                // acceptance from being sent ahead of it. They then enter the cave before the hero
                // clicks the prompt, so the hero finds them there on arrival.
                other.Expect("StatementServer|0|GuildBoss|");
                other.Send("Guild|AcceptGuildBoss");
                other.Enter(Cave, 0.5f, 0.5f);
            })
            .Click("PlayerUI/Social/Prompt/Accept")
            .WaitFastForwarded("the boss's location", () => UnityScene() == Cave && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null)
            .Frames(30)
            .WaitFor("the other player there", () => LocationsData.AllUnit.TryGetValue(other.UnitId, out avatar))
            .Do(_ =>
            {
                // Next to the hero, so the pictures show them side by side.
                var at = ControllerPlayer.MyTransform!.Position;
                // Invariant formatting keeps a decimal point whatever the machine's culture. With
                // the hero at (2, -1.5) the frame reads Moved|3.2`-1.5`4. Rounding to three
                // decimals stays well inside the 0.05 tolerance of the wait that follows.
                other.Send(FormattableString.Invariant($"Moved|{at.X + 1.2f:0.###}`{at.Y:0.###}`4"));
            })
            .WaitFor("the other beside the hero", () => System.Numerics.Vector2.Distance(new(avatar!.Transform.Position.X, avatar.Transform.Position.Y), new(ControllerPlayer.MyTransform!.Position.X + 1.2f, ControllerPlayer.MyTransform.Position.Y)) < 0.05f)
            .Frames(10)
            .Shot("guild-6-arrived.png")

            // The other leaves the guild: the name over them goes.
            .Do(_ => other.Send("Guild|Leave"))
            .WaitFor("no guild name over the other", () => avatar!.Guild?.Text.Length == 0)

            // Target panel info.
            .Do(_ => SliderEnemy.instance!.ISelectTarget(avatar!))
            .Frames(3)
            .Click("Controls/Target/Panel/Info")
            .WaitFor("the player information", () => PlayerInfo.instance?.Panel is { ActiveInHierarchy: true })
            .Do(_ =>
            {
                info = PlayerInfo.instance!.Nickname!.Value;
                strength = PlayerInfo.instance.CombatStrength!.Value;
            })
            .Frames(5)
            .Shot("guild-7-player-info.png")
            .Click("PlayerUI/Social/Info/Close")

            // The hero menu: inventory first, then each page in its place of the others.
            .Click("PlayerUI/HeroMenu/Open")
            .WaitFor("the inventory under the menu", () => Game.Items.Inventory.instance?.IsOpen == true && PlayerUI.instance!.IsOpen)
            .Frames(5)
            .Shot("hero-menu-1-inventory.png")
            .Click("PlayerUI/HeroMenu/Strip/Page1")
            .WaitFor("the skills", () => Game.Skills.MeSkills.instance?.IsOpen == true && Game.Items.Inventory.instance?.IsOpen == false)
            .Click("PlayerUI/HeroMenu/Strip/Page2")
            .WaitFor("the professions", () => PlayerUI.instance!.ProfessionsPage is { ActiveInHierarchy: true } && Game.Skills.MeSkills.instance?.IsOpen == false)
            .Frames(5)
            .Shot("hero-menu-2-professions.png")
            .Click("PlayerUI/HeroMenu/Strip/Page3")
            .WaitFor("the settings", () => PlayerUI.instance!.OldPanel == 3 && PlayerUI.instance.ProfessionsPage is { ActiveInHierarchy: false })
            .Click("PlayerUI/HeroMenu/Strip/Close")
            .WaitFor("the menu closed", () => !PlayerUI.instance!.IsOpen)

            // The other rides the horse they wear: their avatar shows the rider on it.
            .Do(_ => _game.Server.Execute(
                "INSERT INTO character_items (character_id, place, position, item_key, count) " +
                "SELECT c.id, 1, (SELECT COALESCE(MAX(position), 0) + 1 FROM character_items WHERE character_id = c.id AND place = 1), $k, 1 FROM characters c WHERE c.name = $n",
                ("$k", Horse), ("$n", Other)))
            .Do(_ => other.Send("HorseEquip|" + Horse + "|1.5"))
            .WaitFor("the rider on the horse", () => avatar!.anim?.Set?.Name == "riders/2_0/" + Horse)
            .Frames(10)
            .Shot("riders-1-other-player-on-horse.png")
            .Do(_ => other.Send("HorseEquip|none|1.3"))
            .WaitFor("the other on foot again", () => avatar!.anim?.Set?.Name == "characters/2_0")

            // PvP, health, death.
            .Do(_ => other.Send("SetNewPvpStatus|True"))
            .WaitFor("the other's PvP", () => avatar!.PVP)
            .Do(_ => other.Send("MyHealth|20"))
            .WaitFor("the other's health", () => avatar!.TargetHealth == 20)
            .Frames(5)
            .Shot("guild-8-pvp-and-health.png")
            .Do(_ => other.Send("MyHealth|0"))
            .WaitFor("the other's death", () => !LocationsData.AllUnit.ContainsKey(other.UnitId) || avatar!.TargetHealth == 0)
            .Frames(20)
            .Shot("guild-9-death.png")

            // The console.
            .Do(h => WindowScript.ClickOn(h, (RectTransform)AdminPanel.inc!.BTN_OPEN!.Transform))
            .Frames(2)
            .Do(h => WindowScript.TypeInto(h, AdminPanel.inc!.GameObject.Name + "/Panel/Input", "GetPlayerData " + Other))
            .Do(h => WindowScript.ClickOn(h, (RectTransform)AdminPanel.inc!.SendButton!.Transform))
            .WaitFor("the answer written", () => AdminPanel.inc is { Outstanding: false } && File.Exists(AdminPanel.FilePath))
            .Frames(5)
            .Shot("guild-10-console.png");

        try
        {
            // The limit covers the whole script, not a single step, so added stages eat into the
            // same 240 seconds.
            script.Run(TimeSpan.FromSeconds(240));
        }
        finally
        {
            // Static state would otherwise leak into the next test of the "statics" collection;
            // the finally clears it after a failed script too. The assertions below use copied
            // strings, the file and the database, so they do not depend on it.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        // The promotion step waited for Order 2, so this checks the title NameOrder gives for that
        // number.
        Assert.Equal("заместитель", rankAfterPromotion);
        Assert.Equal("[1]" + Other, info);
        // Level 1 is worth 3; the starter weapon the other wears adds its own.
        Assert.StartsWith("БМ: ", strength, StringComparison.Ordinal);
        // The slice drops the four characters of the prefix checked just above, letters, colon and
        // space, so "БМ: 7" parses as 7. The raw text is passed as the failure message.
        Assert.True(int.Parse(strength[4..], System.Globalization.CultureInfo.InvariantCulture) > 3, strength);
        // The script has already waited for the file to exist and for the console to have no
        // outstanding request. Only the first two lines are checked, and by position, so their
        // order in the file matters.
        var lines = File.ReadAllLines(AdminPanel.FilePath);
        Assert.Equal("name: " + Other, lines[0]);
        Assert.Equal("account: guest", lines[1]);
        // The query is not narrowed to one character, so a letter of type 3 belonging to either
        // player satisfies it; the data column is read but not compared.
        Assert.Contains(_game.Server.Query("SELECT type, data FROM character_letters", r => (r.GetInt32(0), r.GetString(1))), l => l.Item1 == 3);
    }

    /// <summary>
    /// Gives null when no scene is active, which compares unequal to the cave's name, so the wait
    /// simply goes on instead of throwing.
    /// </summary>
    private static string? UnityScene() => Duskvale.Engine.Scenes.SceneManager.GetActiveScene()?.Name;
}
