using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.UI;

/// <summary>
/// The game menu over the world: Escape (or the gamepad's Start) when no panel is open. Resume, the settings,
/// back to the character selection or the login screen without ending the program, or quit.
/// </summary>
public sealed class GameMenu : Component
{
    private static RuntimeInstance<GameMenu> _instance;

    public GameObject? Panel;

    public Button? BtnResume;
    public Button? BtnSettings;
    public Button? BtnCharacters;
    public Button? BtnLogin;
    public Button? BtnQuit;

    private bool _wasBlocked;

    public static GameMenu? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>Whether the menu is on the screen.</summary>
    public static bool IsShown => instance is { Panel.ActiveInHierarchy: true };

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        Panel?.SetActive(false);
        BtnResume?.OnClick.AddListener(Close);
        BtnSettings?.OnClick.AddListener(OpenSettings);
        BtnCharacters?.OnClick.AddListener(ToCharacters);
        BtnLogin?.OnClick.AddListener(ToLogin);
        BtnQuit?.OnClick.AddListener(Quit);
    }

    public override void OnEnable()
    {
        EventSystem.Current.BackPressed.AddListener(OnBack);
        EventSystem.Current.BackUnused.AddListener(OnBackUnused);
    }

    public override void OnDisable()
    {
        EventSystem.Current.BackPressed.RemoveListener(OnBack);
        EventSystem.Current.BackUnused.RemoveListener(OnBackUnused);
    }

    public override void OnDestroy() => _instance.Forget(this);

    public override void Update()
    {
        if (Input.GetPadButtonDown(GamepadButton.Start))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                OnBackUnused();
            }
        }
    }

    /// <summary>Shows the menu; only in the world, with the hero loaded.</summary>
    public void Open()
    {
        // The world map closes on Escape by itself.
        if (IsOpen || !UILoadLocations.EndLoadLoc || Client.instance is not { GameStart: true } || ControllGlobalMap.instance is { IsOpen: true })
        {
            return;
        }

        _wasBlocked = ControllerPlayer.BlockMove;
        Panel?.SetActive(true);
        WorldLinks.StopControls();
        ControllerPlayer.BlockMove = true;
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Panel?.SetActive(false);
        ControllerPlayer.BlockMove = _wasBlocked;
    }

    public void OpenSettings()
    {
        Close();
        if (GameObject.FindObjectOfType<SettingsGame>() is { } settings)
        {
            settings.OpenPage();
        }
    }

    /// <summary>Leaves the world for the character selection: signs in again with this run's login and stops there.</summary>
    public void ToCharacters()
    {
        Close();
        if (!PlaySession.CanResume)
        {
            ToLogin();
            return;
        }

        Log.Info("Game menu: back to the character selection");
        PlaySession.BeginResume(enterCharacter: false);
        GameExit.ToLogin();
    }

    public void ToLogin()
    {
        Close();
        Log.Info("Game menu: back to the login screen");
        PlaySession.EndResume();
        GameExit.ToLogin();
    }

    public void Quit()
    {
        Log.Info("Game menu: quit");
        Screen.Quit();
    }

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    private void OnBackUnused() => Open();
}
