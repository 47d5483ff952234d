using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Items;

namespace Duskvale.EndToEnd.Tests.ItemsPersist;

/// <summary>
/// A server feature for the test only: "GiveItems|Notice or Quiet|key*count*improvement`..." puts items into the
/// asking session's character through the server's inventory service, as a quest reward or a drop does, and
/// "TakeItems" with the same data takes units by kind, as a craft taking its ingredients does.
/// </summary>
public sealed class GiveItemsModule : IServerModule
{
    public const string GiveEvent = "GiveItems";

    public const string TakeEvent = "TakeItems";

    /// <summary>The request text for a grant of <paramref name="items"/>.</summary>
    public static string Data(bool notice, params ItemAmount[] items) =>
        (notice ? "Notice" : "Quiet") + "|" + string.Join('`', items.Select(i =>
            string.Join('*', i.Key, i.Count.ToString(CultureInfo.InvariantCulture), i.Improvement.ToString(CultureInfo.InvariantCulture))));

    public void Register(HandlerTable handlers)
    {
        handlers.On(GiveEvent, r => Inventory.Give(r.Game, r.Session.CharacterId!.Value, Items(r), Tell(r)), RequestAccess.WithCharacter);
        handlers.On(TakeEvent, Take, RequestAccess.WithCharacter);
    }

    private static void Take(Request request)
    {
        if (!Inventory.Take(request.Game, request.Session.CharacterId!.Value, Items(request), Tell(request)))
        {
            throw new InvalidOperationException("the bag does not hold what was to be taken");
        }
    }

    private static ItemEvent Tell(Request request) => request.Arg(0) == "Notice" ? ItemEvent.Notice : ItemEvent.Quiet;

    private static ItemAmount[] Items(Request request) => (request.Arg(1) ?? string.Empty).Split('`').Select(record =>
    {
        var parts = record.Split('*');
        return new ItemAmount(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }).ToArray();
}
