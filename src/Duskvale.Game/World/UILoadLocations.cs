using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;

namespace Duskvale.Game.World;

/// <summary>
/// The loading overlay and the loading of a location: places the hero, registers the location's monsters,
/// inhabitants and animals one per frame, applies the server's states, waits for the event state and hands
/// control back to the player. Placing the hero, the loading routine and the other players' events each
/// have their own file of this class.
/// </summary>
public sealed partial class UILoadLocations : Component
{
    public const string HeroTag = "Player";
    public const string ControlsTag = "GameController";
    public const string SiegeEvent = "Event_Siege";
    public const string NoEvent = "NoEvent";

    // The loading steps, Russian and English in turn.
    private static readonly string[] StepTexts =
    [
        "загрузка монстров локации: ", "loading the location's monsters: ",
        "загрузка жителей локации: ", "loading the location's inhabitants: ",
        "загрузка животных локации: ", "loading the location's animals: ",
        "загрузка закончена, запуск...", "loading finished, starting...",
        "проверка на ивенты.", "checking for events.",
    ];

    /// <summary>The location has finished loading.</summary>
    public static bool EndLoadLoc;

    /// <summary>
    /// The overlay parts are optional: each use checks for null, so a location still loads without
    /// its panel, slider or texts.
    /// </summary>
    public GameObject? PanelLoadScene;
    public Slider? sliderLoad;
    public Text? hints;
    public Text? process;

    /// <summary>The five step texts of the current language.</summary>
    [NonSerialized]
    public string[] controllLanguage = new string[5];

    /// <summary>
    /// Set by StartLoad and kept after loading ends, because LoadEnableOrDisableObjects and Restart
    /// act on it later.
    /// </summary>
    [NonSerialized]
    public CreateLocations? createLocations;

    /// <summary>
    /// Looked up by tag at each StartLoad. The object can be destroyed while this reference
    /// remains, so readers test IsDestroyed as well as null.
    /// </summary>
    [NonSerialized]
    public GameObject? player;

    [NonSerialized]
    public GameObject? m;

    /// <summary>
    /// Reused for each progress label, so a step does not need a new builder; ShowProgress clears
    /// it first.
    /// </summary>
    private readonly System.Text.StringBuilder _label = new(64);
    /// <summary>
    /// The load in progress, or null once Load has run to its end. StartLoad uses it to stop an
    /// earlier load.
    /// </summary>
    private Coroutine? _load;

    public static UILoadLocations? instance { get; private set; }

    /// <summary>Raised when a location has finished loading.</summary>
    public static event Action<CreateLocations>? Loaded;

    public override void Awake()
    {
        instance = this;
        FillTexts(Extension.Language);
        PanelLoadScene?.SetActive(false);
        // The client is looked up once, here. One that appears later gets its handlers only if
        // RegisterHandlers is called for it.
        if (Client.instance is { } client)
        {
            RegisterHandlers(client);
        }
        else
        {
            Log.Info("Location overlay started without a client; server events will not reach the location");
        }
    }

    public override void OnDestroy()
    {
        // Only the current overlay clears the reference; if a newer one has already run Awake, its
        // registration survives the old one's destruction.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The step texts for a language (0 Russian, 1 English).</summary>
    public void FillTexts(int lang)
    {
        var en = lang == 0 ? 0 : 1;
        controllLanguage = new string[StepTexts.Length / 2];
        for (var i = 0; i < controllLanguage.Length; i++)
        {
            controllLanguage[i] = StepTexts[(i * 2) + en];
        }
    }

    public void StartLoad(CreateLocations c, bool Respawn)
    {
        ArgumentNullException.ThrowIfNull(c);
        createLocations = c;
        player = GameObject.FindWithTag(HeroTag);
        m = GameObject.FindWithTag(ControlsTag);
        c.player = player;

        StatsHero.OldLocations = StatsHero.Locations;
        WorldLinks.StopControls();
        SetPositionPlayer(c, Respawn);
        WorldLinks.PlayMusic(c.PlayAudio, c.volume);
        WorldLinks.ClearTarget();

        PanelLoadScene?.SetActive(true);
        int mobs = c.mobLoad?.Transform.ChildCount ?? 0;
        ShowProgress(0, mobs, 0);
        if (hints != null)
        {
            var tips = Extension.MessageLoadScene;
            hints.Value = tips.Length > 0 ? tips[Random.Shared.Next(tips.Length)] : string.Empty;
        }

        if (_load != null)
        {
            StopCoroutine(_load);
        }

        _load = StartCoroutine(Load());
        c.checkCutScene?.SetActive(true);

        // A scene of the location left behind can no longer end.
        CutScenes.CheckCutScene.StartScene = false;

        StatsHero.Locations = c.NameLocations;
        if (c.Respawn.HasValue)
        {
            Send(c.NameLocations, "LocRespawn");
            StatsHero.LocRespawn = c.NameLocations;
        }

        var hero = HeroPosition();
        LocationsData.Travelling = true;
        Send(
            c.Region + "|" + c.NameLocations + "|" + Extension.GetFloatText(hero.X) + "|" + Extension.GetFloatText(hero.Y),
            c.TypeJoined);
    }

    /// <summary>
    /// These statics outlive any single overlay, so listeners and the finished flag would otherwise
    /// carry over.
    /// </summary>
    internal static void Reset()
    {
        EndLoadLoc = false;
        Loaded = null;
        instance = null;
        SpawnUnit.Forget();
    }

    // Without a connection (a location opened offline) nothing is sent and the loading waits.
    internal static void Send(string data, string name)
    {
        // The pattern demands both a client and a ready socket. Otherwise the message is dropped
        // and not queued, so a caller that needs an answer must send it again.
        if (Client.instance is { SocketReady: true } client)
        {
            client.Send(data, name);
        }
        else
        {
            Log.Info($"Not connected: {name} not sent");
        }
    }

    private void ShowProgress(int entry, int total, int done)
    {
        if (sliderLoad != null)
        {
            // The maximum never drops below 1. With nothing to load the slider shows 1 of 1, so it
            // looks full while the label reads 0/0.
            sliderLoad.MaxValue = Math.Max(total, 1);
            sliderLoad.Value = total == 0 ? 1 : done;
        }

        _label.Clear().Append(controllLanguage[entry]).Append(' ').Append(done).Append('/').Append(total);
        SetProcess(_label.ToString());
    }

    private void SetProcess(string text)
    {
        if (process != null)
        {
            process.Value = text;
        }
    }
}
