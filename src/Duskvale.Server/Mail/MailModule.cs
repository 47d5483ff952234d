/*
 * Lets a player read letters and collect what they hold, and polls for letters stored by code
 * outside the game loop. Both request handlers first go through TryLetter, which finds the row by
 * number and owner. Taking a reward then decodes the letter's data with Rewards, pays out through
 * Inventory and clears the flag. The first connection starts a chain of scheduled runs that passes
 * waiting letters to Letters.DeliverWaiting.
 */
using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Mail;

/// <summary>
/// Reading letters and taking their rewards. A reward is handed over in the unit that clears the
/// letter's reward flag, so it is taken once however often the request comes. Letters written outside
/// the game loop (the operator's) are looked for every few seconds of the server's clock.
/// </summary>
internal sealed class MailModule : IServerModule
{
    /// <summary>How often letters written outside the game loop are looked for.</summary>
    public static readonly TimeSpan DeliveryInterval = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Set by the first connection and not reset, so later connections do not start a second chain.
    /// </summary>
    private bool _delivering;

    public void Register(HandlerTable handlers)
    {
        handlers.On(Letters.EventName, "Read", Read, RequestAccess.WithCharacter);
        handlers.On(Letters.EventName, "TakeReward", TakeReward, RequestAccess.WithCharacter);
        // The chain starts here because Register itself receives no game context to schedule on.
        handlers.OnConnected((game, _) =>
        {
            if (!_delivering)
            {
                _delivering = true;
                KeepDelivering(game);
            }
        });
    }

    /// <summary>What a letter hands over: silver and item grants, from its type and data.</summary>
    internal static (long Silver, List<ItemAmount> Items)? Rewards(int type, string data)
    {
        var fields = data.Split('`');
        switch (type)
        {
            // Silver is the fourth field; a shorter letter or a non-numeric field falls through to
            // default and yields null.
            case Letters.CraftProceeds when fields.Length >= 4 && TryInt(fields[3], out var silver):
                return (silver, []);
            // Data is key, count, unit price: "ore`3`250" pays 750. The cast widens before
            // multiplying, since both factors may reach int.MaxValue.
            case Letters.MarketSale when fields.Length >= 3 && TryInt(fields[1], out var count) && TryInt(fields[2], out var price):
                return ((long)count * price, []);
            case Letters.ServerMessage:
                var items = new List<ItemAmount>();
                // Field 0 is the message text, so rewards start at field 1.
                foreach (var pair in fields.Skip(1))
                {
                    // "herb*5" gives star 4, key "herb" and 5 units. A missing star (-1) or an
                    // empty key (0) fails the test below.
                    var star = pair.IndexOf('*');
                    if (star < 1 || !TryInt(pair[(star + 1)..], out var units) || units < 1)
                    {
                        // One malformed pair voids the whole letter, so nothing is paid in part.
                        return null;
                    }

                    items.Add(new ItemAmount(pair[..star], units));
                }

                return (0, items);
            default:
                return type == Letters.GuildAction ? (0, []) : null;
        }
    }

    /// <summary>
    /// Each run arms the next, so a single call keeps the polling going.
    /// </summary>
    private static void KeepDelivering(GameContext game) => game.Schedule(DeliveryInterval, g =>
    {
        Letters.DeliverWaiting(g);
        KeepDelivering(g);
    });

    private static void Read(Request request)
    {
        if (!TryLetter(request, out var letter))
        {
            return;
        }

        // The letter stays unread here; TakeReward sets is_read together with clearing has_reward.
        if (letter.Reward)
        {
            request.Game.Log.Info($"{request.Session}: letter {letter.Id} holds a reward; it is read by taking it");
            return;
        }

        request.Game.Db.Execute("UPDATE character_letters SET is_read = 1 WHERE id = $id", ("$id", letter.Id));
    }

    private static void TakeReward(Request request)
    {
        var game = request.Game;
        if (!TryLetter(request, out var letter))
        {
            request.Game.SendErrorWait(request.Session);
            return;
        }

        var me = request.Session.CharacterId!.Value;
        if (!letter.Reward || Rewards(letter.Type, letter.Data) is not { } rewards)
        {
            game.Log.Info($"{request.Session}: letter {letter.Id} has no reward to take");
            game.SendErrorWait(request.Session);
            return;
        }

        var catalog = Inventory.Catalog(game);
        // Item keys are checked first, and the || stops there, so an unknown item is refused
        // before silver changes.
        if (rewards.Items.Any(i => catalog.Find(i.Key) is null) || !Inventory.ChangeSilver(game.Db, me, rewards.Silver))
        {
            game.Log.Error($"{request.Session}: the reward of letter {letter.Id} cannot be handed over (an unknown item or too much silver)");
            game.SendErrorWait(request.Session);
            return;
        }

        // Changes above are rolled back with the unit if a grant fails here.
        Inventory.Give(game, me, rewards.Items);
        // Clearing the flag makes a repeated request stop at the letter.Reward test above.
        game.Db.Execute("UPDATE character_letters SET has_reward = 0, is_read = 1 WHERE id = $id AND has_reward = 1", ("$id", letter.Id));
        request.Reply(Letters.EventName, 0, "DoneTakeReward");
        Inventory.TellCurrency(game, me);
    }

    /// <summary>
    /// The query matches owner as well as number, so another character's letter looks the same as a
    /// missing one.
    /// </summary>
    private static bool TryLetter(Request request, out (long Id, int Type, bool Reward, string Data) letter)
    {
        letter = default;
        // Args[0] is the action name and Args[1] the letter number.
        if (request.Args.Count != 2 || !long.TryParse(request.Args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            request.Game.Log.Info($"{request.Session}: \"Post\" with \"{LogText.Safe(request.Data)}\" dropped: a letter number expected");
            return false;
        }

        var rows = CharacterStore.Rows(
            request.Game.Db,
            "SELECT id, type, has_reward, data FROM character_letters WHERE id = $id AND character_id = $c",
            request.Session.CharacterId!.Value,
            r => (r.GetInt64(0), r.GetInt32(1), r.GetInt64(2) != 0, r.GetString(3)),
            ("$id", number));
        if (rows.Count != 1)
        {
            request.Game.Log.Info($"{request.Session}: \"Post\" names letter {number}, which is not the requester's");
            return false;
        }

        letter = rows[0];
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits without sign or spaces, so "-5" fails and a parsed value is
    /// never negative.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
