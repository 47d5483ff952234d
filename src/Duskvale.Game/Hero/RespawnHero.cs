using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.Hero;

/// <summary>
/// The death screen: opens when the hero's health runs out and brings the hero back, in the revival
/// location by the revive button or where it died after an advertisement.
/// </summary>
public sealed class RespawnHero : Component, Ads.IAdMob
{
    /// <summary>Build index of the location-loading scene.</summary>
    public const int LocationLoadingScene = 1;

    public GameObject? PanelDeathScreen;

    public Image? BlackScreen;

    /// <summary>Cause of death.</summary>
    public Text? UDeath;

    /// <summary>The advertisement revive is offered; the location sets it when it loads.</summary>
    public bool AllowedReviveAd;

    public Animator? anim;

    public Button? BTN_AD;

    public Button? BTN_Revive;

    /// <summary>The screen made when the player's interface brings none.</summary>
    public const string ScreenPrefab = "ui/death/DeathScreen";

    public static RespawnHero? instance { get; private set; }

    // What the current location said, for a screen made after it loaded.
    private static bool _adAllowedHere;

    /// <summary>
    /// Asks the advertising service for a revive advertisement; it calls <see cref="DoneAdvertising"/> once the
    /// reward is earned. Without a service the screen stays and the player revives in town.
    /// </summary>
    public static Action<RespawnHero>? ShowAdvertisement;

    /// <summary>From now on a death opens the screen, made from its prefab if no screen exists yet.</summary>
    public static void Install()
    {
        StatsHero.Died -= OnDied;
        StatsHero.Died += OnDied;
        WorldLinks.ReviveAdAllowed = static allowed =>
        {
            _adAllowedHere = allowed;
            if (instance is { IsDestroyed: false } screen)
            {
                screen.AllowedReviveAd = allowed;
            }
        };
    }

    public override void Awake()
    {
        instance = this;
        Install();
        BTN_Revive?.OnClick.AddListener(Revive);
        BTN_AD?.OnClick.AddListener(ReviveAD);
        PanelDeathScreen?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Opens the death screen; <paramref name="killer"/> names the cause.</summary>
    public void Respawn(string killer)
    {
        ControllerPlayer.BlockMove = true;
        if (UDeath != null)
        {
            UDeath.Value = Extension._Language.UDeath + "\n" + killer;
        }

        StatsHero.IDeath = true;
        PanelDeathScreen?.SetActive(true);
        // Without an advertising service the button could do nothing.
        BTN_AD?.GameObject.SetActive(AllowedReviveAd && ShowAdvertisement != null);
        if (anim != null && anim.HasState("play"))
        {
            anim.Play("play");
        }
    }

    /// <summary>Back to life in the revival location; the location load restores full health.</summary>
    public void Revive()
    {
        Close();
        StatsHero.LoadLocations = StatsHero.LocRespawn;
        SceneManager.LoadScene(LocationLoadingScene);
    }

    public void ReviveAD()
    {
        if (ShowAdvertisement is { } show)
        {
            show(this);
        }
        else
        {
            Log.Info("No advertising service; the advertisement revive is not available");
        }
    }

    /// <summary>The advertisement was watched to its end: the server is asked for the revive it earned.</summary>
    public void DoneAdvertising()
    {
        if (Client.instance is { } client)
        {
            client.Send("Revive", "AdMob");
        }
        else
        {
            ReviveGranted();
        }
    }

    /// <summary>The server granted the revive: back where the hero died, with full health.</summary>
    public void ReviveGranted()
    {
        if (!StatsHero.IDeath)
        {
            return;
        }

        Close();
        StatsHero.LoadLocations = StatsHero.Locations;
        StatsHero.IDeath = false;
        StatsHero.Health = StatsHero.MaxHealth;
        StatsHero.UpdateHelath(0, string.Empty, false);
        SceneManager.LoadScene(LocationLoadingScene);
    }

    private static void OnDied(string killer)
    {
        if (StatsHero.IDeath)
        {
            return;
        }

        var screen = instance is { IsDestroyed: false } kept ? kept : MakeScreen();
        screen?.Respawn(killer);
    }

    private static RespawnHero? MakeScreen()
    {
        GameObject? prefab;
        try
        {
            prefab = Resources.Load(ScreenPrefab);
        }
        catch (AssetLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }

        if (prefab == null)
        {
            Log.Error($"No \"{ScreenPrefab}\"; the hero died without a death screen");
            return null;
        }

        var made = GameObject.Instantiate(prefab);
        GameObject.DontDestroyOnLoad(made);
        Log.Info("Death screen created");
        var screen = made.GetComponent<RespawnHero>();
        if (screen != null)
        {
            screen.AllowedReviveAd = _adAllowedHere;
        }

        return screen;
    }

    private void Close()
    {
        if (BlackScreen != null)
        {
            var c = BlackScreen.Color;
            BlackScreen.Color = new Color(c.R, c.G, c.B, 0f);
        }

        PanelDeathScreen?.SetActive(false);
    }
}
