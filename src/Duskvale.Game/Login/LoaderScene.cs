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
using Duskvale.Game.Scenes;

namespace Duskvale.Game.Login;

/// <summary>The location loading screen: a tip, a bar and a percentage while the location scene loads.</summary>
public sealed class LoaderScene : Component
{
    private static readonly string[] NoSuchLocationText = ["Локация недоступна", "This location is not available"];

    /// <summary>
    /// The index is the percentage itself, 0 to 100, so updating the label every frame only looks a
    /// string up and formats nothing.
    /// </summary>
    private static readonly string[] Percents = MakePercents();

    /// <summary>The tip.</summary>
    public Text? Message;

    public Scrollbar? scrollbarLoad;

    public Text? textLoad;

    public override void Start()
    {
        if (Message != null)
        {
            Message.ResizeTextMaxSize = (int)(Extension.Size * 1.5f);
            var tips = Extension.MessageLoadScene;
            // An empty list needs its own case, because Next(0) returns 0 and indexing would then
            // throw.
            Message.Value = tips.Length > 0 ? tips[Random.Shared.Next(tips.Length)] : string.Empty;
        }

        ShowProgress(0f);
        StartCoroutine(Load(StatsHero.LoadLocations));
    }

    /// <summary>Real seconds the loading screen shows before the location is asked for: enough to draw it, no more.</summary>
    public const float ShowPause = 0.2f;

    /// <summary>
    /// After <see cref="ShowPause"/> real seconds (a whole second once, most of a border crossing's time), loads the
    /// location scene <paramref name="load"/> and shows how far it got. A name
    /// that is no scene (a damaged save, a location taken out) loads the revival location instead, where the hero
    /// revives; only when that is no scene either does the player stay here.
    /// </summary>
    public IEnumerator Load(string load)
    {
        yield return new WaitForSecondsRealtime(ShowPause);
        if (!IsLocation(load))
        {
            var fallback = IsLocation(StatsHero.LocRespawn) ? StatsHero.LocRespawn : Introduction.FirstTown;
            Log.Error($"LoaderScene: there is no location scene \"{load}\"; going to \"{fallback}\" instead");
            Client.instance?.Notice(NoSuchLocationText[Extension.Language == 0 ? 0 : 1], "#FFFFFF");
            if (!IsLocation(fallback))
            {
                Log.Error($"LoaderScene: \"{fallback}\" is no scene either; staying here");
                yield break;
            }

            // Placed at the revival point, as after a death: the saved position belongs to the missing location.
            load = StatsHero.LoadLocations = fallback;
            StatsHero.IDeath = true;
        }

        var operation = SceneManager.LoadSceneAsync(load);
        while (!operation.IsDone)
        {
            ShowProgress(operation.Progress);
            yield return null;
        }

        if (operation.Error != null)
        {
            Log.Error($"LoaderScene: \"{load}\" did not load: {operation.Error}");
        }
    }

    private static bool IsLocation(string name) =>
        !string.IsNullOrEmpty(name) && LoadedSave.IsPlainKey(name) && SceneManager.Exists(name);

    /// <summary>The bar at <paramref name="progress"/> / 0.9, the label its size in whole percent.</summary>
    public void ShowProgress(float progress)
    {
        // Progress 0.45 gives 0.5, and 0.9 or more gives a full bar. The clamp also keeps the
        // index into Percents within 0 to 100.
        var size = Math.Clamp(progress / 0.9f, 0f, 1f);
        if (scrollbarLoad != null)
        {
            scrollbarLoad.Size = size;
        }

        if (textLoad != null)
        {
            // The cast cuts the fraction off: a size of 0.456 shows 45%.
            textLoad.Value = Percents[(int)(size * 100f)];
        }
    }

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
