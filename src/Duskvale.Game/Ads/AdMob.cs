/*
 * Takes a rewarded showing from request to reward. Awake picks the client and creates an
 * advertisement for each kind; Show replaces that kind's entry, starts its loading, then presents
 * it at once or leaves it to the Wait coroutine, which polls until it is loaded, failed or late.
 * For the house advertisement, server answers come in through IncomingData and change the pending
 * showing that Wait is polling. Present attaches the handlers that reward the requester and refill
 * the entry on closing. Show must set current and IAdMob before Present copies them.
 */
using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Ads;

/// <summary>
/// The advertisement service: shows a rewarded advertisement on request, waits up to ten seconds for it to
/// load, and tells the requester once the reward is earned (watched to its end; closing it early earns nothing).
/// The advertisements come from <see cref="Provider"/>, by default our own house advertisement.
/// </summary>
public sealed class AdMob : Component
{
    public const string EventName = "AdMob";

    private static readonly string[] Timeout = ["истелко время ожидания загрузки ролика", "the advertisement took too long to load"];

    /// <summary>
    /// UnitIds is matched to this by position, so the two orders must agree.
    /// </summary>
    private static readonly TypeAd[] Kinds = [TypeAd.Event, TypeAd.Revive, TypeAd.newLoc];

    private static readonly WaitForSecondsRealtime HalfSecond = new(0.5f);

    private static RuntimeInstance<AdMob> _inc;

    /// <summary>
    /// Each pair is Russian, then English. NotWatched must stay, as RefusalText falls back to it
    /// for an unknown reason.
    /// </summary>
    private static readonly Dictionary<string, string[]> Refusals = new(StringComparer.Ordinal)
    {
        ["Limit"] = ["На сегодня реклама закончилась, приходите завтра.", "No more advertisements today; come back tomorrow."],
        ["NotWatched"] = ["Реклама не досмотрена до конца: награды нет.", "The advertisement was not watched to its end: no reward."],
        ["NotNeeded"] = ["Сейчас награда не нужна.", "There is nothing to reward now."],
    };

    /// <summary>The advertisement unit of each kind: Event, Revive, newLoc.</summary>
    public string[] UnitIds = ["duskvale-house-event", "duskvale-house-revive", "duskvale-house-newloc"];

    public Dictionary<TypeAd, string> banner = [];

    public Dictionary<TypeAd, IAdvertisement> ad = [];

    public TypeAd current;

    /// <summary>The requester of the advertisement being shown.</summary>
    public IAdMob? IAdMob;

    /// <summary>Shown while the advertisement loads.</summary>
    public GameObject? PanelWait;

    /// <summary>The house advertisement's screen.</summary>
    public HouseAd? HouseScreen;

    public DateTime dateWait;

    public int numLoc;

    private Coroutine? _wait;
    private IAdvertisement? _presented;

    /// <summary>Where advertisements come from; null uses the house advertisement on <see cref="HouseScreen"/>.</summary>
    public static IAdvertisementClient? Provider { get; set; }

    public static AdMob? inc
    {
        get => _inc.Value;
        private set => _inc.Set(value);
    }

    /// <summary>The client in use.</summary>
    public IAdvertisementClient? Client { get; private set; }

    public override void Awake()
    {
        inc = this;
        PanelWait?.SetActive(false);
        // Provider is read only here, so one set after Awake has no effect on this instance.
        Client = Provider ?? (HouseScreen != null ? new HouseAdvertisementClient(HouseScreen) : null);
        if (Client == null)
        {
            Log.Error("AdMob: no advertisement client; advertisements are not available");
            return;
        }

        Client.Initialize();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            // A short UnitIds gives the remaining kinds an empty unit: with two ids, newLoc gets
            // the empty one.
            banner[kind] = i < UnitIds.Length ? UnitIds[i] : string.Empty;
            ad[kind] = Client.Create(banner[kind], kind);
        }

        Net.Client.instance?.Register(EventName, (string[] f) => IncomingData(f));
        // Looks inc up at call time instead of capturing this instance, so the hook does not hold
        // on to a destroyed one.
        RespawnHero.ShowAdvertisement = static screen => inc?.Show(screen, TypeAd.Revive);
    }

    public override void OnDestroy()
    {
        _inc.Forget(this);
        // Forget comes first, so the hook is cleared only when no other instance is current.
        if (RespawnHero.ShowAdvertisement != null && inc == null)
        {
            RespawnHero.ShowAdvertisement = null;
        }
    }

    /// <summary>Shows an advertisement of <paramref name="type"/> for <paramref name="subject"/> and tells <paramref name="IAd"/> once it is earned.</summary>
    public void Show(IAdMob IAd, TypeAd type, string subject = "")
    {
        ArgumentNullException.ThrowIfNull(IAd);
        if (Client == null)
        {
            return;
        }

        current = type;
        // An earlier wait would otherwise go on and present its old advertisement to the new
        // requester.
        if (_wait != null)
        {
            StopCoroutine(_wait);
            _wait = null;
        }

        // Always a fresh one, even when the kept one is loaded.
        if (ad.TryGetValue(type, out var old))
        {
            // For a house advertisement still awaiting the server, this also empties Pending.
            old.Destroy();
        }

        var fresh = Client.Create(banner.GetValueOrDefault(type, string.Empty), type);
        ad[type] = fresh;
        fresh.Load(subject);
        IAdMob = IAd;
        PanelWait?.SetActive(true);
        if (fresh.IsLoaded)
        {
            Present(fresh);
        }
        else
        {
            _wait = StartCoroutine(Wait(fresh));
        }
    }

    /// <summary>"AdMob": the server's answers about the advertisement being loaded and its rewards.</summary>
    public void IncomingData(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Index 2 holds the answer, 3 its subject or reason, and 4 the seconds of a Ready.
        if (data.Length < 4)
        {
            throw new FormatException("AdMob: an answer and its subject expected");
        }

        switch (data[2])
        {
            case "Ready":
                if (data.Length < 5 || !WireText.TryParseInt(data[4], out var seconds) || seconds < 1)
                {
                    throw new FormatException("AdMob: the advertisement's length is missing");
                }

                HouseAdvertisement.Pending?.Ready(seconds);
                break;
            case "Refused":
                var text = RefusalText(data[3]);
                // A pending showing passes the text through Failed to Wait, which posts it at its
                // next poll; with none pending it is posted here.
                if (HouseAdvertisement.Pending is { } pending)
                {
                    pending.Fail(text);
                }
                else
                {
                    MessageNotification.Post(text, "#FFFFFF");
                }

                break;
            // Granted with another subject goes to the default case and is only logged.
            case "Granted" when data[3] == "Revive":
                RespawnHero.instance?.ReviveGranted();
                break;
            default:
                Log.Info("AdMob: unknown answer " + data[2] + "; ignored");
                break;
        }
    }

    /// <summary>The player-facing text of a refusal reason.</summary>
    public static string RefusalText(string reason) =>
        Extension.InLanguage(Refusals.TryGetValue(reason, out var texts) ? texts : Refusals["NotWatched"]);

    private IEnumerator Wait(IAdvertisement pending)
    {
        // Tested only at each half-second poll, so the wait ends at the first poll past ten
        // seconds.
        dateWait = Engine.Timing.Time.Now.AddSeconds(10);
        string? failure = null;
        void OnFailed(string text) => failure = text;
        pending.Failed += OnFailed;
        try
        {
            while (true)
            {
                yield return HalfSecond;
                // Tested before the deadline, so one that has loaded by a late poll is still
                // shown.
                if (pending.IsLoaded)
                {
                    Present(pending);
                    break;
                }

                if (failure != null || Engine.Timing.Time.Now > dateWait)
                {
                    PanelWait?.SetActive(false);
                    MessageNotification.Post(failure ?? Extension.InLanguage(Timeout), "#FFFFFF");
                    break;
                }
            }
        }
        finally
        {
            pending.Failed -= OnFailed;
            _wait = null;
        }
    }

    private void Present(IAdvertisement shown)
    {
        _presented = shown;
        // Copied because a later Show may overwrite both fields while these handlers are still
        // attached.
        var requester = IAdMob;
        var kind = current;
        // Attached before Show, since a house advertisement raises Opened inside that call.
        shown.Opened += () => PanelWait?.SetActive(false);
        shown.RewardEarned += () => requester?.DoneAdvertising();
        shown.Closed += () =>
        {
            PanelWait?.SetActive(false);
            // If a later Show has already replaced this kind's entry, the newer advertisement must
            // stay; only the one still kept is swapped for a fresh, unloaded one.
            if (ReferenceEquals(_presented, shown) && Client != null && ad.TryGetValue(kind, out var used) && ReferenceEquals(used, shown))
            {
                ad[kind] = Client.Create(banner.GetValueOrDefault(kind, string.Empty), kind);
                _presented = null;
            }
        };
        shown.Show();
    }
}
