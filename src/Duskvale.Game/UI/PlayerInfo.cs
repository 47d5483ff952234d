using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.UI;

/// <summary>
/// Another player's worn items and combat strength, asked for from the target panel's info button (or a guild
/// member's row) and answered by "PlayerInfo|unit|nickname|level|worn items".
/// </summary>
public sealed class PlayerInfo : Component
{
    /// <summary>Combat strength each hero level is worth before the items.</summary>
    public const float StrengthPerLevel = 3.35f;

    private static readonly string[] EmptyText = ["ничего не надето", "nothing worn"];

    private static RuntimeInstance<PlayerInfo> _instance;

    public GameObject? Panel;

    public Text? Nickname;

    public Text? CombatStrength;

    /// <summary>The worn items, one line each, in the item's colour.</summary>
    public Text? Items;

    public Button? CloseButton;

    public GameObject? waitAnswer;

    /// <summary>The player last asked about.</summary>
    [NonSerialized]
    public int TargetIdPlayer;

    public static PlayerInfo? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The whole part of level × 3.35 in single precision, plus each item's strength.</summary>
    public static int Strength(int level, IEnumerable<int> itemStrengths)
    {
        ArgumentNullException.ThrowIfNull(itemStrengths);
        var total = (int)(level * StrengthPerLevel);
        foreach (var s in itemStrengths)
        {
            total += s;
        }

        return total;
    }

    public override void Awake()
    {
        instance = this;
        Client.instance?.Register("PlayerInfo", (string[] f) => IncomingData(f));
        CloseButton?.OnClick.AddListener(ClosePanel);
        Panel?.SetActive(false);
        waitAnswer?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Asks the server about a player; the waiting indicator stays until the answer.</summary>
    public void GetPlayerInfo(int unitId)
    {
        TargetIdPlayer = unitId;
        if (Client.instance is not { } client)
        {
            return;
        }

        if (waitAnswer != null)
        {
            client.Send(unitId.ToString(CultureInfo.InvariantCulture), "PlayerInfo", waitAnswer);
        }
        else
        {
            client.Send(unitId.ToString(CultureInfo.InvariantCulture), "PlayerInfo");
        }
    }

    public void IncomingData(string[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        waitAnswer?.SetActive(false);
        if (fields.Length < 5 || !int.TryParse(fields[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
        {
            Log.Error($"PlayerInfo: a record of {fields.Length} fields without a level, dropped");
            return;
        }

        LoadInfo(fields[2], level, fields[4]);
    }

    /// <summary>Fills and shows the panel. The nickname is player text: shown literally.</summary>
    public void LoadInfo(string nickname, int level, string wornItems)
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        var lines = new StringBuilder();
        var strengths = new List<int>();
        try
        {
            Inventory.ReadItemList(wornItems, (item, _) =>
            {
                try
                {
                    strengths.Add(item.CombatStrength);
                    var name = item.Name.Length > 0 ? item.Name : item.GameObjectName;
                    lines.Append("<color=").Append(item.Color).Append('>').Append(name).Append("</color>\n");
                }
                finally
                {
                    // Only the figures are kept: the copy goes at once.
                    GameObject.Destroy(item.GameObject);
                }
            });
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or Duskvale.Content.AssetLoadException)
        {
            Log.Error("PlayerInfo: worn items skipped from " + e.Message);
        }

        if (Nickname != null)
        {
            Nickname.SupportRichText = false;
            Nickname.Value = "[" + level.ToString(CultureInfo.InvariantCulture) + "]" + nickname;
        }

        if (CombatStrength != null)
        {
            CombatStrength.Value = "БМ: " + Strength(level, strengths).ToString(CultureInfo.InvariantCulture);
        }

        if (Items != null)
        {
            Items.Value = lines.Length == 0 ? EmptyText[lang] : lines.ToString();
        }

        Panel?.SetActive(true);
    }

    public void ClosePanel() => Panel?.SetActive(false);
}
