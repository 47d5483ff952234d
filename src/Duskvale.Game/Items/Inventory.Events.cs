using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Items;

/// <summary>The server's item events, the saved inventory, and currencies granted as items.</summary>
public partial class Inventory
{
    public const string SilverKey = "[IT]Silver";

    /// <summary>The server's own silver and ancient runes after a change it made: "Currency|0|silver|runes".</summary>
    public const string CurrencyEvent = "Currency";

    /// <summary>Handles "AddItem" and "RemoveItem" from now on.</summary>
    public static void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.Register("AddItem", static (string[] f) => IncomingAddItem(f));
        client.Register("RemoveItem", static (string[] f) => IncomingRemoveItem(f));
        client.Register(CurrencyEvent, static (string[] f) => IncomingCurrency(f));
    }

    /// <summary>
    /// "Currency": the stored silver and runes replace what the client counts, so trades and letters the
    /// server settles show their true result. Fields that are not two non-negative whole numbers change nothing.
    /// </summary>
    public static void IncomingCurrency(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 4 || !WireText.TryParseInt(data[2], out int silver) || !WireText.TryParseInt(data[3], out int runes)
            || silver < 0 || runes < 0)
        {
            throw new FormatException("Currency: silver and ancient runes expected as two whole numbers of 0 or more");
        }

        LoadSaveCurrency(silver, runes);

        // Crystals come only from the premium shop's answers.
        if (data.Length > 4)
        {
            MeCrystall = WireText.TryParseInt(data[4], out int crystals) && crystals >= 0
                ? crystals
                : throw new FormatException("Currency: crystals expected as a whole number of 0 or more");
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// "AddItem": field 2 an item list in counted form, the last field whether to show a notice per item.
    /// A record that does not parse stops the event; the records before it stay added.
    /// </summary>
    public static void IncomingAddItem(string[] data)
    {
        bool notify = EventFlag(data, "AddItem");
        ReadItemList(data[2], (item, count) =>
        {
            string notice = notify ? NoticeText(0, item) : string.Empty;
            if (item.InstantApplication)
            {
                ApplyInstant(item, count);
            }
            else
            {
                Received?.Invoke(item, count);
            }

            AddItem(item, count);
            if (notify)
            {
                Notify(notice, count);
            }
        });
    }

    /// <summary>"RemoveItem": as "AddItem"; each record takes units from the held object it names, an item not held is skipped.</summary>
    public static void IncomingRemoveItem(string[] data)
    {
        bool notify = EventFlag(data, "RemoveItem");
        ReadItemList(data[2], (item, count) =>
        {
            // The restored object only names the held one.
            var held = GetItem(item);
            string notice = notify && held != null ? NoticeText(1, item) : string.Empty;
            GameObject.Destroy(item.GameObject);
            if (held == null)
            {
                Log.Info($"RemoveItem: \"{item.GameObjectName}\" is not held; skipped");
                return;
            }

            RemoveItem(held, count);
            if (notify)
            {
                Notify(notice, count);
            }
        });
    }

    /// <summary>
    /// The saved inventory (an item list in counted form) replaces what is held, and what the last character
    /// wore is gone before its own worn items load. A record that does not parse throws
    /// <see cref="FormatException"/>; the items before it stay.
    /// </summary>
    public static void LoadSaveItems(string list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Clear();
        EquipItems.Clear();
        ReadItemList(list, AddItem);
    }

    /// <summary>The saved silver and ancient runes.</summary>
    public static void LoadSaveCurrency(int silver, int runes)
    {
        MeSilver = silver;
        MeAncientRunes = runes;
        Changed?.Invoke();
    }

    /// <summary>
    /// An instant-application item received from the server adds its value per unit to its currency. The item
    /// itself is left to the caller.
    /// </summary>
    public static void ApplyInstant(Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        long amount = (long)item.Value.GetValue() * Math.Max(count, 1);
        switch (item.GameObjectName)
        {
            case SilverKey:
                MeSilver = (int)Math.Clamp(MeSilver + amount, int.MinValue, int.MaxValue);
                Changed?.Invoke();
                break;
            default:
                Log.Info($"ApplyInstant: \"{item.GameObjectName}\" grants no currency the client keeps");
                break;
        }
    }

    private static bool EventFlag(string[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 4)
        {
            throw new FormatException($"{name} has {data.Length} fields; an item list and a truth value expected");
        }

        return WireText.ParseBool(data[^1]);
    }

    private static string NoticeText(int entry, Item item)
    {
        var words = Extension._Language.InventroyWorl;
        string text = (words.Length > entry ? words[entry] : string.Empty) + " " + item.Name;
        if (item.StatsItem is { } stats && stats.Improvement.GetValue() > 0)
        {
            text += " +" + stats.Improvement.GetValue();
        }

        return text;
    }

    private static void Notify(string text, int count)
    {
        if (MessageNotification.instance is { IsDestroyed: false } area)
        {
            area.AddNewMessage(text, MessageNotification.TypeMessage.original, count, "#FFFFFF");
        }
        else
        {
            Log.Info("Notice (no notice area): " + text);
        }
    }
}
