using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Login;
using Duskvale.Game.World;

namespace Duskvale.Game.Net;

/// <summary>
/// The lost play connection: says so and offers two ways on without restarting the program. Reconnecting goes
/// back through the login screen and the selection by itself, with the login and character of this run, and
/// enters the character where the server has it; the panel stays up, waiting, until the game is entered again or
/// a screen on the way stops with its own message. The other way leaves for the login screen.
/// </summary>
public sealed class DisconnectPanel : Component, IDisconnectPanel
{
    public const string Prefab = "ui/net/DisconnectPanel";

    private static RuntimeInstance<DisconnectPanel> _instance;

    public static DisconnectPanel? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public GameObject? Panel;

    public Text? Title;

    public Text? Message;

    public Button? BtnReconnect;

    public Button? BtnLogin;

    /// <summary>Turns while the reconnect is under way.</summary>
    public GameObject? Wait;

    /// <summary>True while the panel waits for a reconnect to end.</summary>
    public bool Reconnecting { get; private set; }

    public bool IsShown => Panel is { ActiveSelf: true };

    public override void Awake()
    {
        if (instance is { } kept && kept != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        if (Transform.Parent is null)
        {
            DontDestroyOnLoad(GameObject);
        }
    }

    public override void Start()
    {
        BtnReconnect?.OnClick.AddListener(Reconnect);
        BtnLogin?.OnClick.AddListener(BackToLogin);
    }

    public override void OnDestroy()
    {
        _instance.Forget(this);
    }

    /// <summary>The connection is lost: both ways on are offered.</summary>
    public void Show()
    {
        Reconnecting = false;
        PlaySession.EndResume();
        var texts = Extension._Language.Disconnect;
        SetText(Title, texts[0]);
        SetText(Message, texts[1]);
        SetButton(BtnReconnect, texts[3], PlaySession.CanResume);
        SetButton(BtnLogin, texts[4], true);
        Wait?.SetActive(false);
        Panel?.SetActive(true);
        if (Client.instance is { GameStart: true })
        {
            // The hero waits under the panel instead of walking on unseen.
            WorldLinks.StopControls();
            WorldLinks.BlockMove(true);
        }
    }

    /// <summary>
    /// The character could not be loaded: the reason, and the way back to the login screen, so the player is not
    /// left on a loading screen that never ends.
    /// </summary>
    public void ShowStopped(string why)
    {
        Reconnecting = false;
        PlaySession.EndResume();
        var texts = Extension._Language.Disconnect;
        SetText(Title, texts[5]);
        SetText(Message, why);
        SetButton(BtnReconnect, texts[3], false);
        SetButton(BtnLogin, texts[4], true);
        Wait?.SetActive(false);
        Panel?.SetActive(true);
    }

    /// <summary>The kept panel, made from its prefab the first time; null where the content has none.</summary>
    public static DisconnectPanel? GetOrMake()
    {
        if (instance is { } kept)
        {
            return kept;
        }

        GameObject? prefab;
        try
        {
            prefab = Resources.Load(Prefab);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }

        return prefab == null ? null : Instantiate(prefab).GetComponent<DisconnectPanel>();
    }

    public void Hide()
    {
        Reconnecting = false;
        Panel?.SetActive(false);
    }

    public override void Update()
    {
        if (!Reconnecting)
        {
            return;
        }

        // Back in the game, or a screen on the way stopped the reconnect and shows its own message.
        if (Client.instance is { GameStart: true } || !PlaySession.Resuming)
        {
            Log.Info(PlaySession.Resuming ? "Reconnected: back in the game" : "The reconnect stopped on the way");
            PlaySession.EndResume();
            Hide();
        }
    }

    public void Reconnect()
    {
        if (!PlaySession.CanResume)
        {
            BackToLogin();
            return;
        }

        Log.Info("Reconnecting as " + PlaySession.Login);
        PlaySession.BeginResume();
        Reconnecting = true;
        SetText(Message, Extension._Language.Disconnect[2]);
        BtnReconnect?.GameObject.SetActive(false);
        Wait?.SetActive(true);
        GameExit.ToLogin();
    }

    public void BackToLogin()
    {
        PlaySession.EndResume();
        Hide();
        GameExit.ToLogin();
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.Value = text;
        }
    }

    private static void SetButton(Button? button, string text, bool shown)
    {
        if (button == null)
        {
            return;
        }

        button.GameObject.SetActive(shown);
        SetText(button.GetComponentInChildren<Text>(includeInactive: true), text);
    }
}
