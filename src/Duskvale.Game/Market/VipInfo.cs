using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Time = Duskvale.Engine.Timing.Time;

namespace Duskvale.Game.Market;

/// <summary>
/// The VIP status on the player's interface: the HUD text, which opens the information panel (level, experience
/// bar, monster experience bonus), and the level-up display, whose contents grow in and end with
/// <see cref="EndEventAction"/>.
/// </summary>
public sealed class VipInfo : Component
{
    public const string EventName = "VipData";

    private const float GrowSeconds = 0.6f;

    private static readonly string[] Bonus = ["Бонусный опыт - ", "Bonus experience - "];
    private static readonly string[] Monsters = ["% (монстры)", "% (monsters)"];
    private static readonly string[] MonstersLine = ["%\n(монстры)", "%\n(monsters)"];

    public MyVip? MyVip;

    /// <summary>The HUD text; its button opens the panel.</summary>
    public Text? GeneralText;

    public GameObject? Panel;

    public Text? LevelInInfo;

    public Slider? SliderExp;

    public Text? BonusInfo;

    /// <summary>The panel's contents, grown in on a level-up.</summary>
    public Transform? AllObject;

    public Animator? AnimLevelUp;

    public Button? OpenButton;

    public Button? CloseButton;

    private float _growing = -1;
    private bool _wasStarted;

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        MyVip = Inventory.MyVip;
        MyVip.VipInfo = this;
        Client.instance?.Register(EventName, (string[] f) => IncomingData(f));
        OpenButton?.OnClick.AddListener(() =>
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                OpenInfo();
            }
        });
        CloseButton?.OnClick.AddListener(Close);
        Panel?.SetActive(false);
        ShowHudText();
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        if (MyVip?.VipInfo == this)
        {
            MyVip.VipInfo = null;
        }
    }

    public override void Update()
    {
        // Back at character selection: the next character brings its own status.
        var started = Client.instance?.GameStart == true;
        if (_wasStarted && !started)
        {
            MyVip?.Reset();
            Close();
        }

        _wasStarted = started;
        if (_growing >= 0 && AllObject != null)
        {
            _growing += Time.UnscaledDeltaTime;
            var scale = Math.Min(_growing / GrowSeconds, 1f);
            AllObject.LocalScale = new Vector3(scale, scale, 1f);
            if (scale >= 1f)
            {
                _growing = -1;
                if (AllObject.GameObject.GetComponent<EndEventAction>() is { } relay)
                {
                    relay.EndEvent();
                }
                else
                {
                    EndEventAction();
                }
            }
        }
    }

    /// <summary>"VipData|0|level|exp".</summary>
    public void IncomingData(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 4 || !WireText.TryParseInt(data[2], out var level) || !WireText.TryParseInt(data[3], out var exp) || level < 0 || exp < 0)
        {
            throw new FormatException("VipData: a level and an experience of 0 or more expected");
        }

        (MyVip ?? Inventory.MyVip).UpdateData(level, exp);
        if (IsOpen && _growing < 0)
        {
            UpdateData();
        }
    }

    /// <summary>The HUD text.</summary>
    public void ShowHudText() => GeneralText?.Value = "[VIP " + Level.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The panel's texts and bar from the status.</summary>
    public void UpdateData()
    {
        var vip = MyVip ?? Inventory.MyVip;
        LevelInInfo?.Value = "[VIP " + Level.ToString(CultureInfo.InvariantCulture) + "]";
        if (SliderExp != null)
        {
            SliderExp.MaxValue = vip.ReqExp.GetValue();
            SliderExp.Value = vip.EXP.GetValue();
        }

        BonusInfo?.Value = Extension.InLanguage(Bonus) + Percent(Level) + Extension.InLanguage(Monsters);
    }

    /// <summary>The HUD text's button: the panel with the level, the experience and the bonus.</summary>
    public void OpenInfo()
    {
        Panel?.SetActive(true);
        AllObject?.LocalScale = Vector3.One;
        UpdateData();
    }

    /// <summary>The level-up display: from the old level to the new one, the contents growing in.</summary>
    public void LevelUp()
    {
        Panel?.SetActive(true);
        if (SliderExp != null)
        {
            SliderExp.MaxValue = 1;
            SliderExp.Value = 0;
        }

        AllObject?.LocalScale = new Vector3(0, 0, 1);
        if (AnimLevelUp != null && AnimLevelUp.HasState("LevelUp"))
        {
            AnimLevelUp.Play("LevelUp");
        }

        _growing = 0;
        LevelInInfo?.Value = "[VIP " + (Level - 1).ToString(CultureInfo.InvariantCulture) + "] => [VIP " + Level.ToString(CultureInfo.InvariantCulture) + "]";
        BonusInfo?.Value = Extension.InLanguage(Bonus) + Percent(Level - 1) + "%    =>    " + Extension.InLanguage(Bonus) + Percent(Level) + Extension.InLanguage(MonstersLine);
    }

    /// <summary>The end of the level-up display: the bar shows the experience again.</summary>
    public void EndEventAction()
    {
        if (AnimLevelUp != null && AnimLevelUp.HasState("LevelUp"))
        {
            AnimLevelUp.Enabled = false;
        }

        var vip = MyVip ?? Inventory.MyVip;
        if (SliderExp != null)
        {
            SliderExp.MaxValue = vip.ReqExp.GetValue();
            SliderExp.Value = vip.EXP.GetValue();
        }
    }

    public void Close()
    {
        _growing = -1;
        Panel?.SetActive(false);
    }

    private int Level => (MyVip ?? Inventory.MyVip).Level.GetValue();

    // The whole part of the bonus (level × 0.3) × 10, worked out exactly.
    private static string Percent(int level) => (level * 3).ToString(CultureInfo.InvariantCulture);

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }
}
