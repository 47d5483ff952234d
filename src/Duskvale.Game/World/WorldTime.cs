using System.Collections;
using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Game.Quests;

namespace Duskvale.Game.World;

/// <summary>
/// The world clock as the server tells it: the date and hour, the world's light by the hour, the light around the
/// hero at night, and the inhabitants of the location sent home and back out at their hours.
/// </summary>
public sealed class WorldTime : Component
{
    /// <summary>Real seconds between one inhabitant's hour check and the next.</summary>
    public const float ScheduleStep = 0.5f;

    /// <summary>The world's light at hours 0 to 23.</summary>
    public static readonly float[] Intensity =
    [
        0.1f, 0.05f, 0.07f, 0.1f, 0.2f, 0.45f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f,
        1f, 1f, 1f, 1f, 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f,
    ];

    /// <summary>Whether the hero's light burns at hours 0 to 23.</summary>
    public static readonly bool[] HeroLight =
    [
        true, true, true, true, true, true, false, false, false, false, false, false,
        false, false, false, false, false, false, false, false, false, false, true, true,
    ];

    // The hour texts the server writes: no leading zero.
    private static readonly string[] HourTexts = [.. Enumerable.Range(0, 24).Select(h => h.ToString(CultureInfo.InvariantCulture))];

    private static readonly WaitForSecondsRealtime StepWait = new(ScheduleStep);

    private Coroutine? _check;

    /// <summary>0 year, 1 month, 2 day, 3 hour (0 to 23, no leading zero); empty until the server tells them.</summary>
    public string[] Date = ["", "", "", ""];

    /// <summary>The location's world light.</summary>
    public Light2D? Light;

    /// <summary>The light that follows the hero.</summary>
    public Light2D? PlayerLight;

    /// <summary>The inhabitants of the current location that keep hours.</summary>
    [NonSerialized]
    public List<ControllNPcDay> controllNPcDays = [];

    /// <summary>The current location follows the clock.</summary>
    public bool CanLoadNight = true;

    /// <summary>The world clock of the game's connection, if there is one.</summary>
    public static WorldTime? Current => Net.Client.instance?.worldTime;

    /// <summary>The world hour (0 to 23) the server last told; -1 before it told one.</summary>
    public int Hour => HourOf(Date[3]);

    /// <summary>The hour of the current clock, -1 when none is known.</summary>
    public static int CurrentHour() => Current?.Hour ?? -1;

    /// <summary>The hour text the server writes for hour 0 to 23, or -1 for any other text.</summary>
    public static int HourOf(string? time)
    {
        for (int h = 0; h < HourTexts.Length; h++)
        {
            if (string.Equals(HourTexts[h], time, StringComparison.Ordinal))
            {
                return h;
            }
        }

        return -1;
    }

    /// <summary>"UpdateWorldTime": year, month, day and hour.</summary>
    public void LoadWorldTime(string[] a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (a.Length < 4)
        {
            throw new FormatException($"the world date has {a.Length} parts, not 4");
        }

        for (int i = 0; i < 4; i++)
        {
            Date[i] = a[i];
        }

        CheckNightOrDay(Date[3]);
        if (controllNPcDays.Count > 0)
        {
            StopCoroutine(_check);
            _check = StartCoroutine(CheckSchedules());
        }
    }

    /// <summary>A location starts: whether the clock may darken it, and its world light.</summary>
    public void EnterLocation(bool loadNight, float defIntensity)
    {
        CanLoadNight = loadNight;
        Light = FindGlobalLight();
        controllNPcDays.Clear();
        StopCoroutine(_check);
        _check = null;
        if (!loadNight)
        {
            // Under a roof: the rain of the open sky stays outside, the hero carries a light.
            if (Rain.rain is { RainPlay: true } rain)
            {
                rain.EndRain();
            }

            SetTime(defIntensity, true);
            return;
        }

        // Dark at once when it is night, before the server's answer to this location comes.
        if (Rain.rain is { RainPlay: true })
        {
            SetTime(Rain.Intensity, true);
        }
        else
        {
            CheckNightOrDay(Date[3]);
        }
    }

    /// <summary>The world light and whether the hero's light burns.</summary>
    public void SetTime(float v, bool pLight)
    {
        if (Light is { IsDestroyed: false } light)
        {
            light.Intensity = v;
        }

        if (HeroLightSource() is { } hero)
        {
            hero.Enabled = pLight;
        }
    }

    /// <summary>The light for hour text <paramref name="Time"/>; nothing while it rains, where the clock does not reach, or for another text.</summary>
    public void CheckNightOrDay(string Time)
    {
        if (Rain.rain is { RainPlay: true } || !CanLoadNight)
        {
            return;
        }

        var hour = HourOf(Time);
        if (hour >= 0)
        {
            SetTime(Intensity[hour], HeroLight[hour]);
        }
    }

    /// <summary>The light for the hour last told (after the rain).</summary>
    public void ApplyCurrentHour() => CheckNightOrDay(Date[3]);

    /// <summary>05.03.1250, 14.00: day and month of two digits, the year, the hour.</summary>
    public override string ToString() =>
        TwoDigits(Date[2]) + "." + TwoDigits(Date[1]) + "." + Date[0] + ", " + Date[3] + ".00";

    private static string TwoDigits(string text) => text.Length == 1 ? "0" + text : text;

    private IEnumerator CheckSchedules()
    {
        for (int i = 0; i < controllNPcDays.Count; i++)
        {
            yield return StepWait;
            if (i < controllNPcDays.Count && controllNPcDays[i] is { IsDestroyed: false } schedule)
            {
                var hour = ControllNPcDay.WorldHour();
                if (hour >= 0)
                {
                    schedule.FollowHour(hour);
                }
            }
        }

        _check = null;
    }

    private Light2D? HeroLightSource()
    {
        if (PlayerLight is { IsDestroyed: false } kept)
        {
            return kept;
        }

        // The hero's own light: the child "Light" of the hero.
        var hero = GameObject.FindWithTag("Player");
        PlayerLight = hero?.Transform.Find("Light")?.GameObject.GetComponent<Light2D>();
        return PlayerLight;
    }

    private static Light2D? FindGlobalLight()
    {
        foreach (var light in Light2D.All.Items)
        {
            if (light.LightType == LightType2D.Global)
            {
                return light;
            }
        }

        Log.Info("The location has no world light; the clock leaves it unlit");
        return null;
    }
}
