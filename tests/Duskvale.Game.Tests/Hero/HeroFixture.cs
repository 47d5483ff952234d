using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Tests.Net;

namespace Duskvale.Game.Tests.Hero;

/// <summary>
/// A fresh hero with its bars and labels, and a client connected to a loopback peer so that every event
/// the hero sends can be read back.
/// </summary>
public abstract class HeroFixture : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly LoopbackPeer _peer = new();

    protected HeroFixture()
    {
        // The one reset puts every static of the engine and the game back.
        EngineRuntime.Reset();
        ParamSkilPasive.LoadDefaults();
        SetLanguage(1);
        Client = new GameObject("Client").AddComponent<Client>();
        _peer.Connect(Client);

        SliderHealth = Widget<Slider>("SliderHealth");
        SliderEnergy = Widget<Slider>("SliderEnergy");
        SliderEXP = Widget<Image>("SliderEXP");
        T_health = Widget<Text>("T_health");
        T_enegry = Widget<Text>("T_enegry");
        T_exp = Widget<Text>("T_exp");
        Level = Widget<Text>("Level");
        Nickname = Widget<Text>("Nickname");
        StatsHero.SliderHealth = SliderHealth;
        StatsHero.SliderEnergy = SliderEnergy;
        StatsHero.SliderEXP = SliderEXP;
        StatsHero.T_health = T_health;
        StatsHero.T_enegry = T_enegry;
        StatsHero.T_exp = T_exp;
        StatsHero.Level = Level;
        StatsHero.Nickname = Nickname;
    }

    protected Client Client { get; }

    protected Slider SliderHealth { get; }

    protected Slider SliderEnergy { get; }

    protected Image SliderEXP { get; }

    protected Text T_health { get; }

    protected Text T_enegry { get; }

    protected Text T_exp { get; }

    protected Text Level { get; }

    protected Text Nickname { get; }

    protected IReadOnlyList<string> LogLines => _log.Lines;

    public void Dispose()
    {
        Cleanup();
        Client.CloseSocket();
        SetLanguage(0);
        EngineRuntime.Reset();
        _peer.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what a test class added, before the hero is reset.</summary>
    protected virtual void Cleanup()
    {
    }

    /// <summary>Every event the client has sent since the last call, in order, keep-alives left out.</summary>
    protected List<string> Sent() => _peer.SentBy(Client);

    /// <summary>A hero of the given class and level with no items, no buffs and the default passives (vitality 10).</summary>
    protected static void Hero(int heroClass, int level, int vitality = 10)
    {
        StatsHero.Class = new SecureInt(heroClass);
        StatsHero.Lvl = new SecureInt(level);
        StatsHero.LoadReqExp();
        ParamSkilPasive._SkillsVitality = [new SecureInt(vitality), new SecureInt(0)];
        ParamSkilPasive.Load_Vitality();
    }

    private static void SetLanguage(int language)
    {
        Extension.Language = language;
        Extension.LoadLanguage();
    }

    private static T Widget<T>(string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }
}
