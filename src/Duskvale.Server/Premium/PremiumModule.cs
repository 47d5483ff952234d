/*
 * Answers the shop requests of a selected character: listing a tab and buying one of its offers.
 * Both handlers take the offers from the cached PremiumCatalog and address them by position. Buy
 * settles the price first, in a way chosen by the offer's kind, and returns early when that fails;
 * the delivery, the VIP gain and the replies with new balances come after it. The module holds no
 * state of its own: balances, payments and VIP progress live in the database.
 */
using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Server.Premium;

/// <summary>
/// The premium shop: the offers of a tab ("DonateShop|GetData|tab" → "Load"), and a purchase
/// ("DonateShop|Buy|tab|offer") decided here in one transaction: the price in crystals or ancient runes is taken
/// and the item given, or a money offer is bought only on the payment provider's confirmation. A purchase also
/// gives VIP experience. Refusals change nothing: "not enough funds", "Refused|reason" for money, and an unknown
/// tab or offer is answered with the waiting screen's error.
/// </summary>
internal sealed class PremiumModule : IServerModule
{
    public const string EventName = "DonateShop";
    public const string VipEvent = "VipData";

    public void Register(HandlerTable handlers)
    {
        // WithCharacter is what lets Buy read CharacterId without a null check.
        handlers.On(EventName, "GetData", GetData, RequestAccess.WithCharacter);
        handlers.On(EventName, "Buy", Buy, RequestAccess.WithCharacter);
    }

    /// <summary>Crystals as stored.</summary>
    public static long Crystals(Data.Database db, long characterId) =>
        Convert.ToInt64(db.Scalar("SELECT crystals FROM characters WHERE id = $id", ("$id", characterId)) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>Before the game starts: the VIP status, unless it is the starting one (which the client assumes).</summary>
    public static void TellStatus(GameContext game, Session session, long characterId)
    {
        var status = VipStatus.Read(game.Db, characterId);
        if (status != (0, 0))
        {
            game.Send(session, VipEvent, 0, VipStatus.Fields(status));
        }
    }

    private static PremiumCatalog Catalog(GameContext game) => PremiumCatalog.For(game.Options.ContentRoot, Inventory.Catalog(game), game.Log);

    private static void GetData(Request request)
    {
        var tabs = Catalog(request.Game).Tabs;
        if (!TryNumber(request.Arg(1), out var tab) || tab >= tabs.Count)
        {
            Drop(request, "no such tab");
            return;
        }

        // Buy indexes the same list, so the third offer sent is number 2 there. An empty tab is
        // answered with "Load" alone.
        request.Reply(EventName, 0, ["Load", .. tabs[tab].Select(o => o.Text())]);
    }

    private static void Buy(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var tabs = Catalog(game).Tabs;
        // Args holds "Buy", the tab and the offer. The tab's bound is tested before it serves as
        // an index.
        if (request.Args.Count != 3 || !TryNumber(request.Arg(1), out var tab) || tab >= tabs.Count
            || !TryNumber(request.Arg(2), out var number) || number >= tabs[tab].Count)
        {
            Drop(request, "no such offer");
            return;
        }

        var offer = tabs[tab][number];
        switch (offer.Kind)
        {
            case PremiumOffer.Crystals:
                // The balance test and the subtraction are one statement, so a purchase cannot
                // push the balance below zero. With 100 crystals, a price of 100 leaves 0, while
                // 120 matches no row and Execute returns 0.
                if (game.Db.Execute("UPDATE characters SET crystals = crystals - $p WHERE id = $id AND crystals >= $p", ("$p", offer.Price), ("$id", me)) == 0)
                {
                    NotEnough(request, offer);
                    return;
                }

                break;
            case PremiumOffer.Runes:
                if (!Inventory.ChangeRunes(game.Db, me, -offer.Price))
                {
                    NotEnough(request, offer);
                    return;
                }

                break;
            default:
                var paid = game.Options.Events.Payments.Charge(me, offer.Key, offer.Price);
                // The checks run left to right, so a refusal writes no row. INSERT OR IGNORE adds
                // nothing for a reference already stored, and the count of 0 then stops a second
                // delivery for one payment.
                if (!paid.Confirmed || string.IsNullOrEmpty(paid.Reference)
                    || game.Db.Execute(
                        "INSERT OR IGNORE INTO premium_payments (reference, character_id, tab, offer, paid_at) VALUES ($r, $c, $t, $o, $at)",
                        ("$r", paid.Reference), ("$c", me), ("$t", tab), ("$o", number), ("$at", CharacterStore.Stamp(game.Time.GetUtcNow()))) == 0)
                {
                    var reason = paid.Confirmed ? "DuplicatePayment" : paid.Reason;
                    game.Log.Info($"{request.Session}: money offer {tab}/{number} not bought: {LogText.Safe(reason)}");
                    // A bar in the reason would split it into two fields, so such a reason, or an
                    // empty one, is sent as "PaymentFailed"; "NoPayments" goes out unchanged.
                    request.Reply(EventName, 0, "Refused", string.IsNullOrEmpty(reason) || reason.Contains('|') ? "PaymentFailed" : reason);
                    return;
                }

                game.Log.Info($"{request.Session}: money offer {tab}/{number} bought, payment {LogText.Safe(paid.Reference)}");
                break;
        }

        Deliver(game, me, offer);
        // At level 0 with 100 experience, a gain of 200 makes 300: 150 pay for level 1 and 150
        // stay, short of the 275 needed next.
        var vip = VipStatus.Add(game.Db, me, offer.Vip);
        request.Reply(VipEvent, 0, VipStatus.Fields(vip));
        // The balances are read after Deliver, so crystals just bought are included.
        request.Reply(
            Inventory.CurrencyEvent,
            0,
            Inventory.Silver(game.Db, me).ToString(CultureInfo.InvariantCulture),
            Inventory.Runes(game.Db, me).ToString(CultureInfo.InvariantCulture),
            Crystals(game.Db, me).ToString(CultureInfo.InvariantCulture));
        request.Reply(EventName, 0, "Done");
    }

    // Crystals are an amount; everything else is an item in the bag.
    private static void Deliver(GameContext game, long me, PremiumOffer offer)
    {
        var count = Math.Max(offer.Count, 1);
        if (offer.Key == PremiumCatalog.CrystalKey)
        {
            // The cap is tested in the same statement as the addition. The price is already taken
            // by now; returning instead of throwing would let Buy go on to the VIP gain and "Done"
            // with no crystals given.
            if (game.Db.Execute("UPDATE characters SET crystals = crystals + $n WHERE id = $id AND crystals + $n <= $max", ("$n", count), ("$id", me), ("$max", Inventory.MaxCurrency)) == 0)
            {
                throw new InvalidOperationException($"Crystals of character {me} would pass the most the client can hold.");
            }

            return;
        }

        Inventory.Give(game, me, offer.Key, count);
    }

    private static void NotEnough(Request request, PremiumOffer offer)
    {
        request.Game.Log.Info($"{request.Session}: \"{offer.Key}\" not bought: not enough funds");
        request.Reply(EventName, 0, "not enough funds");
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "-1", "+1", " 1", empty or null text and numbers past
    /// int.MaxValue give false, so callers test just the upper bound.
    /// </summary>
    private static bool TryNumber(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static void Drop(Request request, string problem)
    {
        request.Game.Log.Info($"{request.Session}: \"{EventName}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
        request.Game.SendErrorWait(request.Session);
    }
}
