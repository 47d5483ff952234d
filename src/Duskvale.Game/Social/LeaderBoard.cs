/*
 * Shows the leaderboard panel and fills it from the server. OpenLeaderBoard shows the panel with
 * the waiting indicator and sends the request; the answer arrives in IncomingData, registered in
 * Awake, which replaces the rows. Each row is a clone of the hidden template and calls
 * CheckPlayerInLeaderBoard when clicked, which shows the indicator again until Update sees the
 * player panel open. Closing destroys the rows, so each opening asks the server afresh.
 */
using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Net;
using Duskvale.Game.UI;

namespace Duskvale.Game.Social;

/// <summary>
/// The leaderboard: the players in the server's order. A row's click asks about its player; the answer
/// opens the player information panel, which also ends the board's wait.
/// </summary>
public sealed class LeaderBoard : Component
{
    public const string EventName = "DataLeaders";

    private static RuntimeInstance<LeaderBoard> _instance;

    public GameObject? PanelLeaderBoard;

    /// <summary>Waiting indicator.</summary>
    public GameObject? WalitLoading;

    /// <summary>Parent of the rows.</summary>
    public Transform? Canvas;

    /// <summary>Row template.</summary>
    public GameObject? Call;

    /// <summary>
    /// The row objects, owned by the board: DestroyRows destroys them and empties this list
    /// together with AllCall.
    /// </summary>
    public List<GameObject> Instatiate = [];

    public List<CallLeaderBoard> AllCall = [];

    public Button? OpenButton;

    public Button? CloseButton;

    public RectTransform? ContentRect;

    public static LeaderBoard? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>
    /// Follows the hierarchy, so the panel also counts as closed while a parent of it is inactive.
    /// </summary>
    public bool IsOpen => PanelLeaderBoard is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        Client.instance?.Register(EventName, (string[] f) => IncomingData(f));
        OpenButton?.OnClick.AddListener(() =>
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                OpenLeaderBoard();
            }
        });
        CloseButton?.OnClick.AddListener(Close);
        Call?.SetActive(false);
        WalitLoading?.SetActive(false);
        PanelLeaderBoard?.SetActive(false);
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        // If another board has taken over the instance in the meantime, it stays in place.
        if (instance == this)
        {
            instance = null;
        }
    }

    public override void Update()
    {
        // The information panel's answer ends the wait for a row's player.
        if (WalitLoading is { ActiveSelf: true } wait && PlayerInfo.instance?.Panel is { ActiveInHierarchy: true })
        {
            wait.SetActive(false);
        }
    }

    public void OpenLeaderBoard()
    {
        PanelLeaderBoard?.SetActive(true);
        WalitLoading?.SetActive(true);
        Client.instance?.Send(string.Empty, EventName);
    }

    /// <summary>"DataLeaders": one row per non-empty field from 2; a malformed record is logged and skipped.</summary>
    public void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        // A repeated answer replaces the rows instead of adding a second set below them.
        DestroyRows();
        WalitLoading?.SetActive(false);
        if (Call == null || Canvas == null)
        {
            Log.Error("LeaderBoard: the row template or its parent is missing");
            return;
        }

        var template = Call.GetComponent<RectTransform>();
        var height = template?.Rect.Height ?? 40f;
        var y = template?.AnchoredPosition.Y ?? 0f;
        for (var i = 2; i < aData.Length; i++)
        {
            if (aData[i].Length == 0)
            {
                continue;
            }

            var f = aData[i].Split('`');
            // "Fox`Wolves`12`2`77" is nickname, guild, level, class and player number; further
            // fields are ignored.
            if (f.Length < 5 || !WireText.TryParseInt(f[2], out var level) || !WireText.TryParseInt(f[3], out var heroClass) || !WireText.TryParseInt(f[4], out var id))
            {
                Log.Error("LeaderBoard: a record of the board that does not parse was skipped");
                continue;
            }

            var row = Instantiate(Call, Canvas);
            // Awake hid the template, so its clone has to be switched on.
            row.SetActive(true);
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            }

            // Five per cent of the height is the gap: from 0 with height 40 the rows sit at 0, -42
            // and -84. Skipped records do not reach this step, so they leave no hole.
            y -= height * 1.05f;
            Instatiate.Add(row);
            if (row.GetComponent<CallLeaderBoard>() is { } call)
            {
                // AllCall has not grown yet, so the first row gets number 1; a skipped record uses
                // up no number.
                call.LoadCall(new DataLeaders { Nickname = f[0], Guildname = f[1], Lvl = level, Class = heroClass, ID = id }, AllCall.Count + 1, this);
                AllCall.Add(call);
            }
        }

        if (ContentRect != null)
        {
            // Three rows of height 40 need 126; without rows the content shrinks to 0.
            ContentRect.SizeDelta = new Vector2(ContentRect.SizeDelta.X, height * 1.05f * Instatiate.Count);
        }
    }

    public void CheckPlayerInLeaderBoard(CallLeaderBoard c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.MyData is not { } data)
        {
            return;
        }

        WalitLoading?.SetActive(true);
        // Set before the request goes out, so the number is in place before an answer can arrive.
        if (PlayerInfo.instance is { } info)
        {
            info.TargetIdPlayer = data.ID;
        }

        Client.instance?.Send(data.ID.ToString(CultureInfo.InvariantCulture), "CheckPlayerInLeaderBoard");
    }

    public void Close()
    {
        DestroyRows();
        WalitLoading?.SetActive(false);
        PanelLeaderBoard?.SetActive(false);
    }

    private void DestroyRows()
    {
        foreach (var row in Instatiate)
        {
            Destroy(row);
        }

        Instatiate.Clear();
        AllCall.Clear();
    }

    private void OnBack()
    {
        // The listener stays attached while the component is enabled, even with the panel closed,
        // so a back press must then do nothing here.
        if (IsOpen)
        {
            Close();
        }
    }
}
