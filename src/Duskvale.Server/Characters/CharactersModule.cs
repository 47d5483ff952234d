/*
 * Takes a signed-in session from the character list to play and then keeps its stored health and
 * play time up to date. Select ties a character to the session by setting CharacterId, UnitId and
 * a PlayClock; LoadSave, MaxHealth and MyHealth work on that character, while Delete undoes the
 * tie when the selected character is the one removed. Play time is added to the row on health
 * reports, on a new selection and on disconnection. Apart from the cached starter kit, the state
 * lives in the session and the database.
 */
using System.Globalization;
using Duskvale.Content;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Server.Characters;

/// <summary>The character list, creation, deletion, selection, the character load and the health reports.</summary>
internal sealed class CharactersModule : IServerModule
{
    // Far above any hero; beyond it a report is rubbish, not a number to store.
    private const int MaxHealthValue = 100_000_000;

    /// <summary>
    /// Built by Kit on the first creation that gets that far, because it needs the game's content
    /// root, and then kept, so later content changes do not reach it.
    /// </summary>
    private StarterKit? _kit;

    public void Register(HandlerTable handlers)
    {
        handlers.On("GetDataAllHero", SendList, RequestAccess.SignedIn);
        handlers.On("CreateCharacters", Create, RequestAccess.SignedIn);
        handlers.On("DeleteHero", Delete, RequestAccess.SignedIn);
        handlers.On("SelectCharacter", Select, RequestAccess.SignedIn);
        // This handler and the two below read CharacterId without a null check and depend on
        // WithCharacter for it.
        handlers.On("LoadSave", LoadSave, RequestAccess.WithCharacter);
        handlers.On("MaxHealth", MaxHealth, RequestAccess.WithCharacter);
        handlers.On("MyHealth", MyHealth, RequestAccess.WithCharacter);
        // Saves the time played since the last health report, which would otherwise be lost with
        // the session.
        handlers.OnDisconnected((game, session) => StopClock(game, session));
    }

    /// <summary>Character records joined by '`': Nickname*Lvl*Class*KillMob*TotalHoursInGame*DateReg*ID.</summary>
    internal static string ListText(IReadOnlyList<CharacterSummary> characters) => string.Join('`', characters.Select(c => string.Join(
        '*',
        c.Name,
        Int(c.Level),
        Int(c.Class),
        Int(Math.Min(c.Kills, int.MaxValue)),
        Int(Math.Min(c.SecondsPlayed / 3600, int.MaxValue)),
        c.CreatedAt.Length >= 10 ? c.CreatedAt[..10] : c.CreatedAt,
        Int(c.Id))));

    private static void SendList(Request request) =>
        request.Reply("DataAllHero", 0, ListText(CharacterStore.List(request.Game.Db, request.Session.AccountId)));

    /// <summary>
    /// Nothing is written until the limit, name, class and uniqueness checks have passed; the first
    /// one that fails decides the error sent.
    /// </summary>
    private void Create(Request request)
    {
        var game = request.Game;
        var accountId = request.Session.AccountId;
        // The data is the name and the class number: "Ivan`2" asks for Ivan of class 2.
        var parts = request.Data.Split('`');
        if (CharacterStore.Count(game.Db, accountId) >= CharacterStore.MaxPerAccount)
        {
            request.RefuseWith(ErrorServer.TooManyCharacters);
            return;
        }

        // A name holding '`' splits into more parts: it breaks the name rules either way.
        var name = string.Empty;
        // A missing class is let through here, so a bare "Ivan" has its name judged first and is
        // then refused with NoClass. Check also replaces name with its normalized form, which is
        // the one stored.
        var breach = parts.Length <= 2 ? CharacterNames.Check(parts[0], out name) : NameBreach.Characters;
        if (breach != NameBreach.None)
        {
            request.RefuseWith(breach switch
            {
                NameBreach.TooShort => ErrorServer.NameTooShort,
                NameBreach.TooLong => ErrorServer.NameTooLong,
                NameBreach.Spaces => ErrorServer.NameSpaces,
                _ => ErrorServer.NameCharacters,
            });
            return;
        }

        // Digits alone parse, so "-1" already fails there; the upper bound matches the CHECK on
        // the class column.
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var heroClass) || heroClass is < 0 or > 3)
        {
            request.RefuseWith(ErrorServer.NoClass);
            return;
        }

        // Compares keys, not spellings, so "IVAN" is taken once "Ivan" exists. The name_key column
        // is unique as well; asking first gives the player a proper error instead of a failed
        // insert.
        if (CharacterStore.NameTaken(game.Db, CharacterNames.KeyOf(name)))
        {
            request.RefuseWith(ErrorServer.NameExists);
            return;
        }

        var kit = Kit(game);
        if (kit.WeaponFor(heroClass) is null)
        {
            game.Log.Error($"Characters: the content has no first-level weapon for class {heroClass}; the new character starts without one");
        }

        var id = CharacterStore.Create(game.Db, accountId, name, heroClass, kit, game.Time.GetUtcNow());
        game.Log.Info($"{request.Session}: account {accountId} created character {id} \"{LogText.Safe(name)}\" of class {heroClass}");
        request.Reply("CreateCharactersDone", 0);
    }

    private static void Delete(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        // The order matters: the row is deleted just after the checks that the id is valid and
        // that no other open session holds it. The session's own selected character passes, and
        // the store's delete matches the account too, so another account's id deletes nothing.
        if (TryId(request.Data, out var id) && HeldElsewhere(game, session, id) is null
            && CharacterStore.Delete(game.Db, session.AccountId, id))
        {
            if (session.CharacterId == id)
            {
                // The session is back at the selection: it may pick another character, with pre-game refusals.
                World.WorldModule.LeaveWorld(game, session);
                // Dropped without going through StopClock, as the row its seconds would be added
                // to has just been deleted.
                session.Set<PlayClock>(null);
                session.CharacterId = null;
                session.UnitId = 0;
                session.InGame = false;
            }

            game.Log.Info($"{session}: account {session.AccountId} deleted character {id}");
        }
        else
        {
            game.Log.Error($"{session}: account {session.AccountId} cannot delete character \"{LogText.Safe(request.Data)}\" (not its own, unknown or in play)");
        }

        // The selection screen waits for the list whatever happened.
        SendList(request);
    }

    private static void Select(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        // Choosing again is allowed until the session is in the game; after that a switch is
        // refused.
        if (session.InGame || !TryId(request.Data, out var id) || !CharacterStore.Owns(game.Db, session.AccountId, id))
        {
            game.Log.Error($"{session}: account {session.AccountId} cannot select character \"{LogText.Safe(request.Data)}\"");
            request.Refuse();
            return;
        }

        if (HeldElsewhere(game, session, id) is { } other)
        {
            game.Log.Error($"{session}: character {id} is already played on {other}");
            request.RefuseWith(ErrorServer.CharacterInPlay);
            return;
        }

        // Must run before the new clock is set: the old clock carries its own character id, so its
        // time goes to the character selected before.
        StopClock(game, session);
        var hero = CharacterStore.Load(game.Db, id)!;
        session.CharacterId = id;
        session.UnitId = hero.UnitId;
        session.Set(new PlayClock(id, game.Time.GetUtcNow()));
        request.Reply("SelectCharacter", 0);
    }

    private static void LoadSave(Request request)
    {
        var game = request.Game;
        if (!int.TryParse(request.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var step) || step is < SaveSteps.First or > SaveSteps.Last)
        {
            game.Log.Error($"{request.Session}: save step \"{LogText.Safe(request.Data)}\" does not exist, dropped");
            return;
        }

        // The row is read afresh for each step. A missing row means the session points at a
        // deleted character, and the request fails rather than sending an empty save.
        var hero = CharacterStore.Load(game.Db, request.Session.CharacterId!.Value)
            ?? throw new InvalidOperationException($"The selected character {request.Session.CharacterId} is gone.");
        if (step == SaveSteps.Last)
        {
            // The chat exists once the load has begun, and the backlog must come before the game does.
            Chat.ChatModule.SendBacklog(game, request.Session);
            Premium.PremiumModule.TellStatus(game, request.Session, hero.Id);
        }

        request.Reply("LoadSave", step, SaveSteps.Build(game.Db, hero, step, game.Time, Inventory.Catalog(game), game.Log));
    }

    /// <summary>
    /// Stores what the client reports, capped by what the hero could reach. With a ceiling of 500,
    /// a report of 800 is logged and 500 is both stored and sent to the location. Current health
    /// above the new maximum is lowered with it, but a higher maximum does not heal.
    /// </summary>
    private static void MaxHealth(Request request)
    {
        // The client computes it; a value no hero can reach is a broken or hostile client.
        if (!TryHealth(request, out var value) || value < 1)
        {
            return;
        }

        var game = request.Game;
        var id = request.Session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, id)!;
        var ceiling = MaxHealthCeiling(game, hero);
        if (value > ceiling)
        {
            game.Log.Error($"{request.Session}: maximum health {value} is beyond what level {hero.Level} and the worn gear allow; {ceiling} kept");
            value = ceiling;
        }

        CharacterStore.SetMaxHealth(game.Db, id, value);
        World.WorldPresence.For(game).SendToLocation(game, request.Session, false, "SetMaxHealth", request.Session.UnitId, value.ToString(CultureInfo.InvariantCulture));
    }

    private static void MyHealth(Request request)
    {
        if (!TryHealth(request, out var value))
        {
            return;
        }

        var game = request.Game;
        var id = request.Session.CharacterId!.Value;

        // Health 0 is death, and only a revival (a location entry) brings the hero back.
        var hero = CharacterStore.Load(game.Db, id)!;
        // The stored health decides, not the reported one. A report of -20 at health 40 stores 0
        // and sends "Death"; a following report of 15 finds 0, changes nothing and is logged once,
        // so the fall is not announced twice.
        if (hero.Health > 0)
        {
            CharacterStore.SetHealth(game.Db, id, value);
            // A report accepted from a living hero clears the note, so the next death can be
            // logged again.
            request.Session.Set<DeathNote>(null);

            // The others in the location see the bar move, and the fall.
            var world = World.WorldPresence.For(game);
            var unit = request.Session.UnitId;
            world.SendToLocation(game, request.Session, false, "SetHealth", unit, Math.Max(value, 0).ToString(CultureInfo.InvariantCulture));
            if (value <= 0)
            {
                world.SendToLocation(game, request.Session, false, "Death", unit);
            }
        }
        else if (value > 0 && request.Session.Get<DeathNote>() is null)
        {
            request.Session.Set(new DeathNote());
            game.Log.Error($"{request.Session}: health {value} reported for a dead hero before its revival; it stays dead");
        }

        // Health reports come often while playing: saving the time with them keeps a crash from losing much of it.
        if (request.Session.Get<PlayClock>() is { } clock && clock.CharacterId == id)
        {
            // Each result of Take is added to the total, here and in StopClock, so Take must hand
            // out any stretch of time just once.
            CharacterStore.AddPlayTime(game.Db, id, clock.Take(game.Time.GetUtcNow()));
        }
    }

    /// <summary>
    /// Negative values are accepted because a killing blow may be reported below zero; MaxHealth
    /// rejects them itself. Failures are logged here, so callers return without a word.
    /// </summary>
    private static bool TryHealth(Request request, out int value)
    {
        if (int.TryParse(request.Data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            && value is >= -MaxHealthValue and <= MaxHealthValue)
        {
            return true;
        }

        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" is not a health value, dropped");
        return false;
    }

    /// <summary>The highest maximum health the hero's level, class and worn gear allow, with the best skills and buffs.</summary>
    internal static int MaxHealthCeiling(GameContext game, CharacterRecord hero)
    {
        var catalog = Inventory.Catalog(game);
        // A worn item the catalog does not know adds 0, and one without an improvement counts as
        // improvement 0, so gaps in the content lower the ceiling instead of failing the request.
        var worn = ItemStore.Rows(game.Db, hero.Id, CharacterStore.WornPlace)
            .Select(r => catalog.Find(r.Key)?.AddHealthAt(r.Improvement ?? 0) ?? 0);
        return HeroRules.MaxHealthCeiling(hero.Level, hero.Class, worn, catalog.MaxBuffHealth);
    }

    /// <summary>
    /// Clearing the clock makes a second call harmless: after a new selection or a disconnection no
    /// time is counted twice.
    /// </summary>
    private static void StopClock(GameContext game, Session session)
    {
        if (session.Get<PlayClock>() is { } clock)
        {
            CharacterStore.AddPlayTime(game.Db, clock.CharacterId, clock.Take(game.Time.GetUtcNow()));
            session.Set<PlayClock>(null);
        }
    }

    /// <summary>
    /// A character counts as held from its selection, even before its session enters the game.
    /// Closed sessions are passed over, so a dropped connection does not block a return.
    /// </summary>
    private static Session? HeldElsewhere(GameContext game, Session session, long characterId) =>
        game.Sessions.FirstOrDefault(s => s != session && !s.IsClosed && s.CharacterId == characterId);

    /// <summary>
    /// Digits alone and above zero, so signs, spaces and numbers beyond the long range are refused.
    /// </summary>
    private static bool TryId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    /// <summary>A dead hero's rising health was noted in the log; noted once per death.</summary>
    private sealed class DeathNote;

    private StarterKit Kit(GameContext game) => _kit ??= new StarterKit(ItemCatalog.For(game.Options.ContentRoot, game.Log));

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
