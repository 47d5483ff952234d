using System.Diagnostics;
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Social;

namespace Duskvale.Game.Net;

/// <summary>
/// A prompt the server puts in front of the player: the guild head's summons to the guild boss, which the
/// player accepts within ten seconds of its arrival to be taken to the boss's location.
/// </summary>
public sealed class StatementServer : Component
{
    /// <summary>Seconds the player has to answer.</summary>
    public const double AnswerSeconds = 10;

    public const int KindGuildBoss = 1;
    public const int KindExpired = 666;

    private static readonly string[] SummonsText = ["глава гильдии созывает всех бойцов на босса: ", "the guild head calls every fighter to the boss: "];
    private static readonly string[] GoText = ["\n\r\nотправиться?", "\n\r\ngo there?"];
    private static readonly string[] ExpiredText = ["время на ответ истекло", "the time to answer is over"];

    private static RuntimeInstance<StatementServer> _instance;

    public GameObject? Panel;

    public Text? Description;

    public Button? AcceptButton;

    public Button? CloseButton;

    /// <summary>The prompt's arrival (seconds on the monotonic clock), its kind and the location it leads to.</summary>
    [NonSerialized]
    public (double Time, int Kind, string Location) parameters;

    /// <summary>The monotonic clock in seconds; a test may put its own.</summary>
    public static Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static StatementServer? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public override void Awake()
    {
        instance = this;
        Client.instance?.Register("StatementServer", (string[] f) => IncomingData(f));
        AcceptButton?.OnClick.AddListener(OnClick_Accept);
        CloseButton?.OnClick.AddListener(Close);
        if (Description != null)
        {
            Description.ResizeTextMaxSize = (int)(Extension.Size * 1.25f);
        }

        Panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>"StatementServer|0|GuildBoss|time of day|location", or another kind that is already over.</summary>
    public void IncomingData(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Panel?.SetActive(true);
        if (data.Length > 4 && data[2] == "GuildBoss" && Duskvale.Content.ScenePathRules.IsSceneName(data[4]))
        {
            // The window counts from the arrival: the server's clock and ours need not agree.
            var lang = Extension.Language == 0 ? 0 : 1;
            parameters = (Clock(), KindGuildBoss, data[4]);
            if (Description != null)
            {
                Description.SupportRichText = false;
                Description.Value = SummonsText[lang] + data[4] + GoText[lang];
            }
        }
        else
        {
            parameters = (Clock() - 30, KindExpired, string.Empty);
        }
    }

    public void OnClick_Accept() => Accept();

    public void Accept()
    {
        if (parameters.Time + AnswerSeconds < Clock())
        {
            MessageNotification.Post(ExpiredText[Extension.Language == 0 ? 0 : 1], "#FFFFFF");
        }
        else if (parameters.Kind == KindGuildBoss)
        {
            ControllerPlayer.BlockMove = true;
            StatsHero.LoadPos = string.Empty;
            StatsHero.Locations = string.Empty;
            StatsHero.LoadLocations = parameters.Location;

            // Asked before the new location's entry goes out, so the server has moved the hero by then.
            Client.instance?.Send("AcceptGuildBoss", "Guild");
            SceneManager.LoadScene(PlayerData.LocationLoadingScene);
        }

        parameters = default;
        Panel?.SetActive(false);
    }

    public void Close() => Panel?.SetActive(false);
}
