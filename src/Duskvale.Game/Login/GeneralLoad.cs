using System.Collections;
using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>
/// The character loading screen: asks for the save in sixteen steps, one at a time, applies each, then
/// starts the game and moves on to the introduction or to the saved location.
/// </summary>
public sealed class GeneralLoad : Component
{
    public const int LocationLoadingScene = 1;

    public const int IntroductionScene = 4;

    private static readonly string[] TypeloadingTexts =
    [
        "загрузка данных персонажа: ", "loading character data: ",
        "запуск сцены игры...", "starting the game...",
    ];

    private static readonly string[] Counters = MakeCounters();

    private bool _stopped;

    public static GeneralLoad? instance { get; private set; }

    /// <summary>The player's interface, shown at start.</summary>
    public GameObject? Canvas;

    public Text? Message;

    public Scrollbar? scrollbar;

    public string[] Typeloading = new string[6];

    public Slider? Health;

    public Slider? Energy;

    public Image? EXP;

    public Text? Nickname;

    /// <summary>Health, experience, level and energy texts.</summary>
    public Text?[] txt = new Text?[4];

    public GameObject? LoadItemStart;

    /// <summary>The next step to ask for.</summary>
    public int numLoad = 1;

    /// <summary>True once the last step was applied and the end routine runs.</summary>
    public bool Ended { get; private set; }

    /// <summary>True once a step failed; nothing more is asked for.</summary>
    public bool Stopped => _stopped;

    public override void Awake() => instance = this;

    public override void Start()
    {
        var size = Extension.Size;
        if (Message != null)
        {
            Message.ResizeTextMaxSize = (int)(size * 1.5f);
        }

        Canvas?.SetActive(true);
        LoadTexts();
        if (Message != null)
        {
            Message.FontSize = size;
        }

        StatsHero.SliderHealth = Health;
        StatsHero.SliderEnergy = Energy;
        StatsHero.SliderEXP = EXP;
        StatsHero.Nickname = Nickname;
        StatsHero.T_health = txt.Length > 0 ? txt[0] : null;
        StatsHero.T_exp = txt.Length > 1 ? txt[1] : null;
        StatsHero.Level = txt.Length > 2 ? txt[2] : null;
        StatsHero.T_enegry = txt.Length > 3 ? txt[3] : null;
        Extension.LoadTransformSpawn();
        LoadedSave.Reset();
        SetBar(0f);

        var client = Client.instance;
        if (client == null || !client.SocketReady)
        {
            // Only a run without a server (a content check) gets here; the screen stays idle.
            Log.Info("The loading screen started without a connection");
            return;
        }

        client.Register("LoadSave", static (in IncomingEvent e) =>
            (instance ?? throw new InvalidOperationException("no loading screen")).IncomingStep(e));

        // A step the server cannot build comes back as a refusal; before the game that is a login error.
        client.LoginError = static _ => instance?.StepRefused();
        client.Send("1", "LoadSave");
        if (Message != null)
        {
            Message.Value = string.Empty;
        }
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void LoadTexts()
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        Typeloading[0] = TypeloadingTexts[lang];
        Typeloading[1] = TypeloadingTexts[2 + lang];
        for (var i = 2; i < Typeloading.Length; i++)
        {
            Typeloading[i] = string.Empty;
        }
    }

    /// <summary>After a step was applied: ask for the next one, or end after the sixteenth.</summary>
    public void LoadType()
    {
        int n = numLoad;
        numLoad++;
        if (n == SaveSteps.Last)
        {
            SetMessage(Typeloading[4]);
            Ended = true;
            StartCoroutine(EndLoad());
        }
        else
        {
            Client.instance?.Send(numLoad.ToString(CultureInfo.InvariantCulture), "LoadSave");
        }

        SetMessage(Typeloading[0] + Counters[Math.Clamp(numLoad, 0, Counters.Length - 1)]);
        SetBar(n / (float)SaveSteps.Last);
    }

    /// <summary>Two real seconds: the hero's numbers are drawn, the game starts, the next scene loads.</summary>
    public IEnumerator EndLoad()
    {
        yield return new WaitForSecondsRealtime(1f);
        SetMessage(string.Empty);

        // Saved dead (the game was left on the death screen): the hero comes back as after a revive, in the
        // revival location, instead of standing frozen where it fell.
        bool savedDead = StatsHero.Health.GetValue() <= 0;
        if (savedDead)
        {
            StatsHero.IDeath = true;
        }

        StatsHero.EnterGame();

        yield return new WaitForSecondsRealtime(1f);
        var client = Client.instance;
        if (client != null)
        {
            client.GameStart = true;
        }

        if (GameObject.FindWithTag("Player") is { } player)
        {
            player.Transform.Position = StatsHero.PlayerPosition;
        }

        if (client?.PlayerData.IsIntroduction == true)
        {
            StatsHero.LoadLocations = savedDead ? StatsHero.LocRespawn : StatsHero.Locations;
            SceneManager.LoadSceneAsync(LocationLoadingScene);
        }
        else
        {
            SceneManager.LoadSceneAsync(IntroductionScene);
        }
    }

    private void IncomingStep(in IncomingEvent e)
    {
        int num = e.Key;
        if (num < SaveSteps.First || num > SaveSteps.Last)
        {
            Log.Info($"LoadSave: step {num} does not exist; ignored");
            return;
        }

        if (_stopped || Ended || num != numLoad)
        {
            // Only the answer to the step asked for moves the load on.
            Log.Error($"LoadSave: step {num} was not asked for (waiting for {(_stopped || Ended ? "none" : numLoad)}); ignored");
            return;
        }

        var client = Client.instance ?? throw new InvalidOperationException("no client");
        try
        {
            SaveSteps.LoadSave(e.Fields(), num, e.Text, client.PlayerData);
        }
        catch (Exception ex)
        {
            Log.Error($"LoadSave: step {num} failed: {ex.Message}");
            Stop(num);
            return;
        }

        LoadType();
    }

    /// <summary>The server refused the step asked for: the load stops with the same notice as a step that fails here.</summary>
    public void StepRefused()
    {
        if (_stopped || Ended)
        {
            return;
        }

        Log.Error($"LoadSave: the server refused step {numLoad}");
        Stop(numLoad);
    }

    // Nothing more is asked for; the player reads which step failed and may go back to the login screen.
    private void Stop(int step)
    {
        _stopped = true;
        PlaySession.EndResume();
        var text = Extension._Language.ErrorLoadSave + step.ToString(CultureInfo.InvariantCulture);
        Client.instance?.Notice(text, "red");
        DisconnectPanel.GetOrMake()?.ShowStopped(text);
    }

    private void SetMessage(string text)
    {
        if (Message != null)
        {
            Message.Value = text;
        }
    }

    private void SetBar(float size)
    {
        if (scrollbar != null)
        {
            scrollbar.Size = size;
        }
    }

    private static string[] MakeCounters()
    {
        var counters = new string[SaveSteps.Last + 2];
        for (var i = 0; i < counters.Length; i++)
        {
            counters[i] = i.ToString(CultureInfo.InvariantCulture) + "/17";
        }

        return counters;
    }
}
