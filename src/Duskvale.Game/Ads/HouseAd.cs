using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Time = Duskvale.Engine.Timing.Time;

namespace Duskvale.Game.Ads;

/// <summary>
/// The house advertisement's screen: a full-screen picture of Duskvale with a countdown and a close button.
/// The reward is earned when the countdown ends; closing it before then earns nothing.
/// </summary>
public sealed class HouseAd : Component
{
    private static readonly string[] Left = ["Награда через ", "Reward in "];
    private static readonly string[] Seconds = [" сек.", " s"];
    private static readonly string[] Done = ["Награда получена! Закройте рекламу.", "Reward earned! Close the advertisement."];

    private readonly string[] _numbers = Enumerable.Range(0, 301).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public GameObject? Panel;

    public Text? Countdown;

    public Button? CloseButton;

    private HouseAdvertisement? _shown;
    private double _endsAt;
    private int _left = -1;
    private bool _earned;

    /// <summary>True while an advertisement is on the screen.</summary>
    public bool IsShowing => _shown != null;

    /// <summary>True once the one on the screen has earned its reward.</summary>
    public bool HasEarned => _earned;

    public override void Awake()
    {
        Panel?.SetActive(false);
        CloseButton?.OnClick.AddListener(Close);
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    /// <summary>Starts showing <paramref name="ad"/>.</summary>
    public void Play(HouseAdvertisement ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (_shown != null)
        {
            Close();
        }

        _shown = ad;
        _earned = false;
        _left = -1;
        _endsAt = Time.RealtimeSinceStartup + ad.Seconds;
        Panel?.SetActive(true);
        Tick();
    }

    public override void Update()
    {
        if (_shown != null && !_earned)
        {
            Tick();
        }
    }

    /// <summary>Closes the screen; before the end of the countdown the reward is lost.</summary>
    public void Close()
    {
        if (_shown is not { } ad)
        {
            return;
        }

        _shown = null;
        Panel?.SetActive(false);
        ad.Close();
    }

    private void Tick()
    {
        var left = (int)Math.Ceiling(_endsAt - Time.RealtimeSinceStartup);
        if (left <= 0)
        {
            _earned = true;
            Countdown?.Value = Extension.InLanguage(Done);
            _shown?.Earned();
            return;
        }

        if (left != _left)
        {
            _left = left;
            Countdown?.Value = Extension.InLanguage(Left) + _numbers[Math.Min(left, _numbers.Length - 1)] + Extension.InLanguage(Seconds);
        }
    }

    private void OnBack()
    {
        if (_shown != null)
        {
            Close();
        }
    }
}
