/*
 * Answers the client's "Guild" requests. Register ties each sub-command to a handler, which looks
 * up the sender's membership through Own where it matters, checks rank and arguments, writes
 * through GuildStore, and then replies or sends the refreshed guild view. Players concerned get a
 * stored letter, and those in the game also get a live message. Handlers check everything before
 * the first write, since a refusal is just a reply and a return. The one piece of state outside
 * the store is the GuildSummons that AttackGuildBoss leaves on sessions for AcceptGuildBoss to
 * use.
 */
using System.Globalization;
using Duskvale.Content;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;
using Duskvale.Server.World;

namespace Duskvale.Server.Guilds;

/// <summary>
/// Guilds: the list, a guild's view, creating, joining by the entry rule (open; closed, by a request the head or
/// a deputy lets in; from a hero level), leaving, ranks, putting members out, the settings, the guild boss and
/// its summons. Every sub-command checks the sender's own guild and rank from the store, never from the request.
/// </summary>
internal sealed class GuildsModule : IServerModule
{
    /// <summary>
    /// Names both the requests handled here and the event that carries the answers.
    /// </summary>
    public const string EventName = "Guild";

    /// <summary>Silver a guild costs to found.</summary>
    public const int CreationCost = 1000;

    /// <summary>Where the guild boss is fought until it has a location of its own.</summary>
    public const string BossLocation = "Пещера Теней";

    /// <summary>The guild boss comes back a day after an attack.</summary>
    public static readonly TimeSpan BossCooldown = TimeSpan.FromDays(1);

    /// <summary>The prompt gives ten seconds; the answer may take a few more to arrive.</summary>
    public static readonly TimeSpan SummonsWindow = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Caps the rows of one AllGuild answer. The store sorts by level, so the guilds left out are
    /// those of the lowest level.
    /// </summary>
    private const int MaxListed = 200;
    private const char Small = '`';

    /// <summary>
    /// Handlers read Session.CharacterId without a null check and rely on WithCharacter for it, so
    /// a new sub-command that uses Own must be registered with the same access.
    /// </summary>
    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, "GetValueCreate", r => Reply(r, "ValueCreateGuild", Int(CreationCost)), RequestAccess.WithCharacter);
        handlers.On(EventName, "GetGuild", GetGuild, RequestAccess.WithCharacter);
        handlers.On(EventName, "GetAllGuild", GetAllGuild, RequestAccess.WithCharacter);
        handlers.On(EventName, "CheckPlayer", CheckPlayer, RequestAccess.WithCharacter);
        handlers.On(EventName, "Leave", Leave, RequestAccess.WithCharacter);
        handlers.On(EventName, "Joined", Joined, RequestAccess.WithCharacter);
        handlers.On(EventName, "CreateGuild", CreateGuild, RequestAccess.WithCharacter);
        handlers.On(EventName, "GetStatesBoss", GetStatesBoss, RequestAccess.WithCharacter);
        handlers.On(EventName, "AttackGuildBoss", AttackGuildBoss, RequestAccess.WithCharacter);
        handlers.On(EventName, "NewSettings", NewSettings, RequestAccess.WithCharacter);
        handlers.On(EventName, "AcceptGuildBoss", AcceptGuildBoss, RequestAccess.WithCharacter);
        handlers.On(EventName, "GetRequests", GetRequests, RequestAccess.WithCharacter);
        handlers.On(EventName, "AcceptJoin", r => Admit(r, accept: true), RequestAccess.WithCharacter);
        handlers.On(EventName, "RefuseJoin", r => Admit(r, accept: false), RequestAccess.WithCharacter);
        handlers.On(EventName, "SetRank", SetRank, RequestAccess.WithCharacter);
        handlers.On(EventName, "Expel", Expel, RequestAccess.WithCharacter);
    }

    /// <summary>The guild name others see over the hero, or empty.</summary>
    public static string NameOf(Duskvale.Server.Data.Database db, long characterId) =>
        GuildStore.MembershipOf(db, characterId) is { } m ? GuildStore.Find(db, m.GuildId)?.Name ?? string.Empty : string.Empty;

    /// <summary>
    /// Shows any guild by number, whether or not the sender belongs to it.
    /// </summary>
    private static void GetGuild(Request request)
    {
        if (!TryInt(request, 1, out var id) || GuildStore.Find(request.Game.Db, id) is not { } guild)
        {
            Refuse(request, GuildRefusal.NoGuild, "no such guild");
            return;
        }

        SendGuild(request, guild);
    }

    private static void GetAllGuild(Request request)
    {
        var rows = GuildStore.All(request.Game.Db).Take(MaxListed)
            .Select(g => string.Join(Small, g.Guild.Name, Int(g.Guild.Id), Int(g.Guild.Level), Int(g.Members), Truth(g.Guild.Closed), Int(g.Guild.JoinLevel)))
            .ToArray();
        // With no guilds the answer still carries one empty field after its name.
        Reply(request, "AllGuild", rows.Length == 0 ? [string.Empty] : rows);
    }

    /// <summary>A member's details, for members of the sender's own guild only.</summary>
    private static void CheckPlayer(Request request)
    {
        var db = request.Game.Db;
        // Membership comes from the store on every request, so someone put out a moment ago is
        // refused here.
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        // The search covers only the sender's guild, so a player of another guild gets the same
        // refusal as a number that does not exist.
        if (!TryInt(request, 1, out var unitId) || GuildStore.Members(db, own.GuildId).Find(m => m.UnitId == unitId) is not { } member)
        {
            Refuse(request, GuildRefusal.NoSuchPlayer, "no such member of the sender's guild");
            return;
        }

        Reply(request, "CheckPlayer", PlayerInfoRecord(request.Game, member.CharacterId), LastSeen(request.Game, member.CharacterId));
    }

    /// <summary>a`b`nickname`level`worn items: entries 0 and 1 are not read.</summary>
    internal static string PlayerInfoRecord(GameContext game, long characterId)
    {
        var hero = CharacterStore.Load(game.Db, characterId)!;
        var worn = Inventory.ListText(game.Db, Inventory.Catalog(game), game.Log, characterId, 1);
        return string.Join(Small, Int(hero.UnitId), Int(hero.Class), hero.Name, Int(hero.Level), worn);
    }

    /// <summary>
    /// Removes the sender, then settles what is left: an empty guild is disbanded, and one that
    /// lost its head gets a new one.
    /// </summary>
    private static void Leave(Request request)
    {
        var game = request.Game;
        var id = request.Session.CharacterId!.Value;
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        // Guild and hero are read before anything is removed, because the letters need both names.
        var guild = GuildStore.Find(game.Db, own.GuildId)!;
        var hero = CharacterStore.Load(game.Db, id)!;
        GuildStore.RemoveMember(game.Db, id);
        // Read after the removal, so the leaver is not in the list and cannot be chosen as
        // successor or sent a letter.
        var rest = GuildStore.Members(game.Db, own.GuildId);
        if (rest.Count == 0)
        {
            GuildStore.Disband(game.Db, own.GuildId);
        }
        else if (own.Rank == GuildRank.Head)
        {
            // Members come sorted by joining time within a rank and OrderBy is stable, so among
            // equals the longest-serving one takes over: of two deputies, the one who joined
            // first. With no deputy the choice falls to an assistant, then to an ordinary member.
            var next = rest.OrderBy(m => GuildRank.Seniority(m.Rank)).First();
            GuildStore.SetRank(game.Db, next.CharacterId, GuildRank.Head);
            GuildLetters.Send(game, next.CharacterId, $"{hero.Name} покинул гильдию {guild.Name}, теперь вы её глава", $"{hero.Name} left the guild {guild.Name}; you are its head now");
        }

        // Ranks here are those read before any promotion.
        foreach (var m in rest.Where(m => m.Rank is GuildRank.Head or GuildRank.Deputy))
        {
            GuildLetters.Send(game, m.CharacterId, $"{hero.Name} покинул гильдию {guild.Name}", $"{hero.Name} left the guild {guild.Name}");
        }

        Reply(request, "DoneLeave");
        // Must follow the store changes, because the name shown is read back from there; for the
        // leaver it is now empty.
        RefreshGuildName(game, request.Session, id);
    }

    /// <summary>
    /// Checks run in a fixed order: own guild, target guild, level, room, and only then open or
    /// closed. A full closed guild therefore refuses at once and takes no request.
    /// </summary>
    private static void Joined(Request request)
    {
        var game = request.Game;
        var id = request.Session.CharacterId!.Value;
        if (Own(request) is not null)
        {
            Refuse(request, GuildRefusal.InAGuild, "the sender is in a guild already");
            return;
        }

        if (!TryInt(request, 1, out var guildId) || GuildStore.Find(game.Db, guildId) is not { } guild)
        {
            Refuse(request, GuildRefusal.NoGuild, "no such guild");
            return;
        }

        var hero = CharacterStore.Load(game.Db, id)!;
        // A join level of 0 means no limit. With 10 set, a level 9 hero is refused and a level 10
        // hero passes.
        if (guild.JoinLevel > 0 && hero.Level < guild.JoinLevel)
        {
            Refuse(request, GuildRefusal.LevelTooLow, $"level {hero.Level} is below the guild's {guild.JoinLevel}");
            return;
        }

        if (GuildStore.MemberCount(game.Db, guild.Id) >= guild.Capacity)
        {
            Refuse(request, GuildRefusal.Full, "the guild is full");
            return;
        }

        if (guild.Closed)
        {
            // A closed guild takes a request instead; the head or a deputy lets the player in.
            if (GuildStore.AddRequest(game.Db, guild.Id, id, game.Time.GetUtcNow()))
            {
                // Reached only for a new request, so asking again sends the head and deputies no
                // second letter.
                foreach (var m in GuildStore.Members(game.Db, guild.Id).Where(m => GuildRank.MayAdmit(m.Rank)))
                {
                    GuildLetters.Send(game, m.CharacterId, $"{hero.Name} просит принять его в гильдию", $"{hero.Name} asks to join the guild");
                }
            }

            // A repeated request gets the same answer as the first one.
            Reply(request, "Requested", Int(guild.Id));
            return;
        }

        GuildStore.AddMember(game.Db, guild.Id, id, GuildRank.Member, game.Time.GetUtcNow());
        // In an open guild only the head is told; deputies get letters about requests, not about
        // direct joins.
        foreach (var m in GuildStore.Members(game.Db, guild.Id).Where(m => m.Rank == GuildRank.Head))
        {
            GuildLetters.Send(game, m.CharacterId, $"{hero.Name} вступил в гильдию", $"{hero.Name} joined the guild");
        }

        Reply(request, "DoneJoined");
        RefreshGuildName(game, request.Session, id);
    }

    /// <summary>
    /// Failures go out as "Error" with an index of their own, not as a GuildRefusal: 0 too little
    /// silver, 1 name taken, 2 already in a guild, 3 name against the rules.
    /// </summary>
    private static void CreateGuild(Request request)
    {
        var game = request.Game;
        var id = request.Session.CharacterId!.Value;
        // Any other number of arguments leaves the name empty and lets the naming check decide.
        var name = request.Args.Count == 2 ? request.Args[1] : string.Empty;
        if (Own(request) is not null)
        {
            CreateError(request, 2, "the sender is in a guild already");
            return;
        }

        if (CharacterNames.Check(name, out var clean) != NameBreach.None)
        {
            CreateError(request, 3, "the name breaks the naming rules");
            return;
        }

        // The key is made from the cleaned name, and the same key goes to both the lookup and the
        // insert.
        var key = CharacterNames.KeyOf(clean);
        if (GuildStore.NameTaken(game.Db, key))
        {
            CreateError(request, 1, "the name is taken");
            return;
        }

        // The charge comes after the other checks, so a bad or taken name costs no silver. False
        // means that the hero has too little.
        if (!Inventory.ChangeSilver(game.Db, id, -CreationCost))
        {
            CreateError(request, 0, "too little silver");
            return;
        }

        var now = game.Time.GetUtcNow();
        var guildId = GuildStore.Create(game.Db, clean, key, now);
        // The founder is the guild's first member and its head; from here on the rank rules keep
        // exactly one.
        GuildStore.AddMember(game.Db, guildId, id, GuildRank.Head, now);
        game.Log.Info($"{request.Session}: founded guild {guildId} \"{LogText.Safe(clean)}\"");
        Reply(request, "DoneCreate", Int(guildId));
        RefreshGuildName(game, request.Session, id);
    }

    private static void GetStatesBoss(Request request)
    {
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        var guild = GuildStore.Find(request.Game.Db, own.GuildId)!;
        // Any member may ask, whatever their rank; -1 tells the client that the boss can be
        // attacked.
        Reply(request, "StatesBoss", Int(BossMinutes(guild, request.Game.Time.GetUtcNow())));
    }

    /// <summary>Minutes until the boss can be attacked again, rounded up; -1 while it can.</summary>
    internal static long BossMinutes(GuildRecord guild, DateTimeOffset now)
    {
        var left = guild.BossAvailableAt - now.ToUnixTimeSeconds();
        // Adding 59 before the division rounds up: 1 second left gives 1 minute, 60 give 1, 61
        // give 2, and a full day of 86400 gives 1440. The result is thus never 0, and
        // AttackGuildBoss can read anything from 0 up as not ready.
        return left <= 0 ? -1 : (left + 59) / 60;
    }

    /// <summary>
    /// Starts the cooldown and summons the members who are in the game. The head gets no separate
    /// reply, only the same prompt as the others.
    /// </summary>
    private static void AttackGuildBoss(Request request)
    {
        var game = request.Game;
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        if (own.Rank != GuildRank.Head)
        {
            Refuse(request, GuildRefusal.Rank, "only the head sends the guild against the boss");
            return;
        }

        var now = game.Time.GetUtcNow();
        var guild = GuildStore.Find(game.Db, own.GuildId)!;
        if (!TryInt(request, 1, out var index) || index != 0)
        {
            Refuse(request, GuildRefusal.BadRequest, "the guild has only boss 0");
            return;
        }

        if (BossMinutes(guild, now) >= 0)
        {
            Refuse(request, GuildRefusal.BossNotReady, "the boss is not ready yet");
            return;
        }

        // The day is counted from the call itself, whether or not anyone accepts the summons.
        GuildStore.SetBossAvailableAt(game.Db, guild.Id, (now + BossCooldown).ToUnixTimeSeconds());
        // A set, so each open session is matched by one lookup instead of a search through the
        // members.
        var members = GuildStore.Members(game.Db, guild.Id).Select(m => m.CharacterId).ToHashSet();
        // The time of day sent to the client is in UTC.
        var time = now.UtcDateTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        foreach (var session in InGame(game).Where(s => members.Contains(s.CharacterId!.Value)))
        {
            // Kept on the session, not in the store: AcceptGuildBoss honours only what it finds
            // here, so a client cannot move itself to the boss without being summoned.
            session.Set(new GuildSummons(guild.Id, BossLocation, now + SummonsWindow));
            game.Send(session, "StatementServer", 0, "GuildBoss", time, BossLocation);
        }

        game.Log.Info($"{request.Session}: guild {guild.Id} sent against its boss");
    }

    /// <summary>The summoned player goes to the boss: the server moves them, so the next entry there is one it granted.</summary>
    private static void AcceptGuildBoss(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        var id = session.CharacterId!.Value;
        var summons = session.Get<GuildSummons>();
        // An answer arriving exactly at Until still counts. The guild is compared again because
        // the player may have left or been put out since the prompt; with no guild at all the
        // comparison with null also refuses.
        if (summons is null || game.Time.GetUtcNow() > summons.Until || Own(request)?.GuildId != summons.GuildId)
        {
            session.Set<GuildSummons>(null);
            Refuse(request, GuildRefusal.SummonsOver, "no summons open");
            return;
        }

        var location = LocationCatalog.For(game.Options.ContentRoot, game.Log).Find(summons.Location);
        // The summons is not used up on this path, so it stays open until its time runs out.
        if (location is null)
        {
            Refuse(request, GuildRefusal.SummonsOver, "the boss location is not in the content");
            return;
        }

        // Cleared on acceptance, so one summons moves the player once.
        session.Set<GuildSummons>(null);
        // Takes the location's respawn point, else its first marker, else the point 0, 0. The new
        // place is stored and no reply is sent.
        var at = location.Respawn ?? location.Markers.FirstOrDefault()?.Position ?? System.Numerics.Vector2.Zero;
        PositionStore.SetPlace(game.Db, id, location.Name, at.X, at.Y);
    }

    private static void NewSettings(Request request)
    {
        var game = request.Game;
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        if (own.Rank != GuildRank.Head)
        {
            Refuse(request, GuildRefusal.Rank, "only the head changes the settings");
            return;
        }

        // Expects exactly the sub-command, the closed flag and a level, such as NewSettings, True,
        // 20. The flag is case-sensitive. NumberStyles.None takes digits only, so "-1" is refused
        // here and never reaches the column's CHECK.
        if (request.Args.Count != 3 || request.Args[1] is not ("True" or "False")
            || !int.TryParse(request.Args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level > HeroRules.MaxLevel)
        {
            Refuse(request, GuildRefusal.BadRequest, "True|level or False|level expected");
            return;
        }

        // Changes the guild row only: requests made while the guild was closed stay and can still
        // be admitted after it opens.
        GuildStore.SetRules(game.Db, own.GuildId, request.Args[1] == "True", level);
        // Read after the update, so the view shows the new rules.
        SendGuild(request, GuildStore.Find(game.Db, own.GuildId)!);
    }

    /// <summary>The players waiting to join the sender's closed guild: nickname`level`number each.</summary>
    private static void GetRequests(Request request)
    {
        // A sender without a guild gets the same Rank refusal as a member who may not admit.
        if (Own(request) is not { } own || !GuildRank.MayAdmit(own.Rank))
        {
            Refuse(request, GuildRefusal.Rank, "only the head and deputies see the requests");
            return;
        }

        var rows = GuildStore.Requests(request.Game.Db, own.GuildId).Select(m => string.Join(Small, m.Name, Int(m.Level), Int(m.UnitId))).ToArray();
        Reply(request, "Requests", rows.Length == 0 ? [string.Empty] : rows);
    }

    /// <summary>
    /// Serves AcceptJoin and RefuseJoin, which share the checks, the lookup of the request and the
    /// closing view.
    /// </summary>
    private static void Admit(Request request, bool accept)
    {
        var game = request.Game;
        if (Own(request) is not { } own || !GuildRank.MayAdmit(own.Rank))
        {
            Refuse(request, GuildRefusal.Rank, "only the head and deputies let players in");
            return;
        }

        var requests = GuildStore.Requests(game.Db, own.GuildId);
        // Only someone with an open request to this very guild can be admitted, so a head cannot
        // pull in a player who never asked.
        if (!TryInt(request, 1, out var unitId) || requests.Find(m => m.UnitId == unitId) is not { } asker)
        {
            Refuse(request, GuildRefusal.NoSuchPlayer, "no such request");
            return;
        }

        var guild = GuildStore.Find(game.Db, own.GuildId)!;
        if (accept)
        {
            // Room is checked again because the guild may have filled since the request was made.
            // On refusal the request stays for a later try.
            if (GuildStore.MemberCount(game.Db, guild.Id) >= guild.Capacity)
            {
                Refuse(request, GuildRefusal.Full, "the guild is full");
                return;
            }

            // AddMember also deletes the player's requests, so only the other branch has to remove
            // one itself.
            GuildStore.AddMember(game.Db, guild.Id, asker.CharacterId, GuildRank.Member, game.Time.GetUtcNow());
            GuildLetters.Send(game, asker.CharacterId, $"Вас приняли в гильдию {guild.Name}", $"You were accepted into the guild {guild.Name}");
            // A player in the game learns of it at once through this message; one who is away has
            // only the letter.
            foreach (var session in InGame(game).Where(s => s.CharacterId == asker.CharacterId))
            {
                game.Send(session, EventName, 0, "Admitted", Int(guild.Id), Int(guild.Level));
                RefreshGuildName(game, session, asker.CharacterId);
            }
        }
        else
        {
            GuildStore.RemoveRequest(game.Db, guild.Id, asker.CharacterId);
            GuildLetters.Send(game, asker.CharacterId, $"Гильдия {guild.Name} отклонила вашу заявку", $"The guild {guild.Name} turned down your request");
        }

        // Neither branch changes the guild's own row, so the record read earlier still holds, and
        // SendGuild reads the members anew.
        SendGuild(request, guild);
    }

    /// <summary>number|rank: gives a member another rank below the head.</summary>
    private static void SetRank(Request request)
    {
        var game = request.Game;
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        // A rank outside 0 to 3 is answered like an unknown player. Rank 1 passes here, but
        // MayManage turns it down below.
        if (!TryInt(request, 1, out var unitId) || !TryInt(request, 2, out var rank) || rank is < 0 or > 3
            || GuildStore.Members(game.Db, own.GuildId).Find(m => m.UnitId == unitId) is not { } target)
        {
            Refuse(request, GuildRefusal.NoSuchPlayer, "no such member or rank");
            return;
        }

        // Nobody changes their own rank, and MayManage never grants the head's, so the head
        // changes only when one leaves. A deputy may turn an assistant into a member, but may not
        // make anyone a deputy.
        if (target.CharacterId == request.Session.CharacterId || !GuildRank.MayManage(own.Rank, target.Rank, rank))
        {
            Refuse(request, GuildRefusal.Rank, $"rank {own.Rank} may not give rank {rank} to rank {target.Rank}");
            return;
        }

        var guild = GuildStore.Find(game.Db, own.GuildId)!;
        GuildStore.SetRank(game.Db, target.CharacterId, rank);
        GuildLetters.Send(game, target.CharacterId, $"Ваша должность в гильдии {guild.Name} изменилась", $"Your rank in the guild {guild.Name} has changed");
        SendGuild(request, guild);
    }

    /// <summary>
    /// Puts a member out on the word of the head or a deputy. The guild cannot end up empty, since
    /// the sender may not be the target and stays in.
    /// </summary>
    private static void Expel(Request request)
    {
        var game = request.Game;
        if (Own(request) is not { } own)
        {
            Refuse(request, GuildRefusal.NoGuild, "the sender is in no guild");
            return;
        }

        if (!TryInt(request, 1, out var unitId) || GuildStore.Members(game.Db, own.GuildId).Find(m => m.UnitId == unitId) is not { } target)
        {
            Refuse(request, GuildRefusal.NoSuchPlayer, "no such member");
            return;
        }

        // Null stands for removal instead of a new rank: a deputy may put out members and
        // assistants, but not another deputy or the head.
        if (target.CharacterId == request.Session.CharacterId || !GuildRank.MayManage(own.Rank, target.Rank, null))
        {
            Refuse(request, GuildRefusal.Rank, $"rank {own.Rank} may not put out rank {target.Rank}");
            return;
        }

        var guild = GuildStore.Find(game.Db, own.GuildId)!;
        GuildStore.RemoveMember(game.Db, target.CharacterId);
        GuildLetters.Send(game, target.CharacterId, $"Вас исключили из гильдии {guild.Name}", $"You were put out of the guild {guild.Name}");
        foreach (var session in InGame(game).Where(s => s.CharacterId == target.CharacterId))
        {
            // The same message that ends a voluntary leave, here sent to a player who did not ask
            // for it.
            game.Send(session, EventName, 0, "DoneLeave");
            RefreshGuildName(game, session, target.CharacterId);
        }

        SendGuild(request, guild);
    }

    /// <summary>name|number|level|owner|closed`joinLevel|bosses|online|member...</summary>
    private static void SendGuild(Request request, GuildRecord guild)
    {
        var game = request.Game;
        // Read at this point, so callers must finish their writes before asking for the view.
        var members = GuildStore.Members(game.Db, guild.Id);
        // One pass over the sessions builds the set that the list of online names is checked
        // against.
        var online = InGame(game).Select(s => s.CharacterId!.Value).ToHashSet();
        var fields = new List<string>(members.Count + 7)
        {
            "CheckGuild",
            guild.Name,
            Int(guild.Id),
            Int(guild.Level),
            members.Find(m => m.Rank == GuildRank.Head)?.Name ?? string.Empty,
            Truth(guild.Closed) + Small + Int(guild.JoinLevel),
            "0",
            string.Join(Small, members.Where(m => online.Contains(m.CharacterId)).Select(m => m.Name)),
        };
        // One field per member, in the store's order of rank and then joining time, so the length
        // of the message grows with the guild.
        fields.AddRange(members.Select(m => string.Join(Small, m.Name, Int(m.Rank), Int(m.UnitId))));
        game.Send(request.Session, EventName, 0, [.. fields]);
    }

    /// <summary>Everyone in the hero's location sees the new guild name over them.</summary>
    private static void RefreshGuildName(GameContext game, Session session, long characterId)
    {
        // A hero without a Presence stands in no location, so there is nobody to tell.
        if (session.Get<Presence>() is null)
        {
            return;
        }

        // The name comes from the store, so this must run after the membership was written.
        WorldPresence.For(game).SendToLocation(game, session, false, "SetGuildName", session.UnitId, NameOf(game.Db, characterId));
    }

    /// <summary>
    /// Gives "online" for a character in the game, otherwise the stored login time. That time
    /// belongs to the account, so playing another of its characters moves it too.
    /// </summary>
    private static string LastSeen(GameContext game, long characterId)
    {
        if (InGame(game).Any(s => s.CharacterId == characterId))
        {
            return "online";
        }

        var last = game.Db.Scalar(
            "SELECT a.last_login_at FROM characters c JOIN accounts a ON a.id = c.account_id WHERE c.id = $c", ("$c", characterId));
        // The pattern also fails on a missing or NULL value, which then shows as "-".
        return last is string text ? text : "-";
    }

    /// <summary>
    /// Queried on each call and not cached: a result taken before a membership change no longer
    /// describes the sender.
    /// </summary>
    private static (int GuildId, int Rank)? Own(Request request) => GuildStore.MembershipOf(request.Game.Db, request.Session.CharacterId!.Value);

    /// <summary>
    /// Leaves out sessions without a character, which is why callers can read CharacterId.Value
    /// directly.
    /// </summary>
    private static IEnumerable<Session> InGame(GameContext game) =>
        game.Sessions.Where(s => s.InGame && s.CharacterId is not null && !s.IsClosed);

    private static void CreateError(Request request, int index, string why)
    {
        request.Game.Log.Error($"{request.Session}: \"Guild|CreateGuild\" refused: {why}");
        Reply(request, "Error", Int(index));
    }

    /// <summary>
    /// The explanation goes to the log only; the client gets the enum's number, so LevelTooLow
    /// travels as Refused with 2. Callers must return afterwards.
    /// </summary>
    private static void Refuse(Request request, GuildRefusal reason, string why)
    {
        request.Game.Log.Error($"{request.Session}: \"Guild|{LogText.Safe(request.Args[0])}\" refused: {why}");
        Reply(request, "Refused", Int((int)reason));
    }

    /// <summary>
    /// Puts the sub-command's answer name ahead of the fields and sends them to the requester
    /// alone.
    /// </summary>
    private static void Reply(Request request, string sub, params string[] fields) =>
        request.Reply(EventName, 0, [sub, .. fields]);

    /// <summary>
    /// Index 0 is the sub-command, so parameters start at 1. Signs are allowed, but spaces,
    /// separators and values beyond an int fail. "-1" parses and is left to the lookup that
    /// follows.
    /// </summary>
    private static bool TryInt(Request request, int index, out int value) =>
        int.TryParse(request.Arg(index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The same two words that NewSettings accepts back.
    /// </summary>
    private static string Truth(bool value) => value ? "True" : "False";

    /// <summary>
    /// Takes a long so that ints and the boss minutes share one culture-independent format.
    /// </summary>
    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
