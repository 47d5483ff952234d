/*
 * Loads the scene named by StatsHero.LoadLocations while a random tip, a bar and a percentage are
 * shown. Start fills the screen and runs Load as a coroutine, so the name has to be set before
 * this component starts. Load waits, checks the name, then polls the asynchronous operation once a
 * frame and passes its progress to ShowProgress. A refused name ends the coroutine with a log
 * entry and a notice.
 */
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

    /// <summary>After one real second, loads the location scene <paramref name="load"/> and shows how far it got.</summary>
    public IEnumerator Load(string load)
    {
        yield return new WaitForSecondsRealtime(1f);
        // The null test must come first, since IsPlainKey reads the key's length.
        if (string.IsNullOrEmpty(load) || !LoadedSave.IsPlainKey(load) || !SceneManager.Exists(load))
        {
            Log.Error($"LoaderScene: there is no location scene \"{load}\"; staying here");
            Client.instance?.Notice(NoSuchLocationText[Extension.Language == 0 ? 0 : 1], "#FFFFFF");
            yield break;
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
