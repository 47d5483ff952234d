/*
 * Plays the opening story of a new character and hands over to the first town. Start picks the
 * paragraphs of the current language and starts Run, which types each one through Type and Show,
 * pauses, and at two points changes the picture through CrossFade. Three paths lead to End: the
 * last paragraph, a permitted skip by button or back key, and a Start that lacks its picture or
 * label. End does its work once, guarded by _ended, and notifies the server before it requests the
 * town's scene.
 */
using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.Scenes;

/// <summary>
/// The back-story a new character sees once: paragraphs typed letter by letter over three pictures that
/// cross-fade twice, then the server is told and the first town loads. It cannot be skipped.
/// </summary>
public sealed class Introduction : Component
{
    /// <summary>The town every new character starts in.</summary>
    public const string FirstTown = "Город Вальтемир";

    public const string DoneEvent = "IsIntroduction";

    public const float LetterWait = 0.05f;
    public const float PunctuationWait = 0.7f;
    /// <summary>
    /// Comes on top of the wait for the last character: a paragraph ending in a full stop stays 0.7
    /// + 2 = 2.7 seconds before the next step.
    /// </summary>
    public const float ParagraphWait = 2f;
    /// <summary>
    /// One of ten steps in each half of the fade, so a picture change takes 20 × 0.1 = 2 seconds.
    /// </summary>
    public const float FadeInterval = 0.1f;

    /// <summary>Paragraph numbers before which the picture changes, and the picture each brings.</summary>
    private const int SecondPictureAt = 1, ThirdPictureAt = 7;

    // Paragraphs are laid out whole from the first letter, the rest drawn clear, so words never jump lines.
    private const string HiddenOpen = "<color=#00000000>", HiddenClose = "</color>";

    private static readonly WaitForSecondsRealtime Letter = new(LetterWait);
    private static readonly WaitForSecondsRealtime Punctuation = new(PunctuationWait);
    private static readonly WaitForSecondsRealtime Paragraph = new(ParagraphWait);
    private static readonly WaitForSecondsRealtime FadeStep = new(FadeInterval);

    /// <summary>The story, Russian and English paragraph by paragraph.</summary>
    public static readonly string[] Story =
    [
        "Давным-давно между Серыми хребтами лежала Сумеречная долина. Солнце садилось над ней так медленно, что вечер длился там дольше, чем где-либо в мире. Пастухи и рудокопы построили у реки город Вальтемир и веками жили в мире.",
        "Long ago, between the Grey Ridges, lay Duskvale, the twilight valley. The sun set over it so slowly that evening lasted longer there than anywhere else in the world. Shepherds and miners built the town of Valtemir by the river and lived in peace for centuries.",
        "Но на северном перевале стояла Чёрная башня. В ней жили маги Нижнего круга, и они искали силу, что спит под корнями гор. Люди обходили башню стороной и не говорили о ней после заката.",
        "But on the northern pass stood the Black Tower. The mages of the Lower Circle lived in it, seeking the power that sleeps beneath the roots of the mountains. People kept away from the tower and did not speak of it after sunset.",
        "Однажды осенней ночью луна над долиной стала лиловой. Из башни ударил столб холодного огня, и земля раскололась от перевала до самого озера. Из трещины потянулся туман, в котором не было слышно ни птиц, ни ветра.",
        "One autumn night the moon over the valley turned lilac. A pillar of cold fire struck from the tower, and the earth split from the pass down to the lake. Out of the rift crept a fog in which neither birds nor wind could be heard.",
        "Туман менял всё, к чему прикасался. Волки стали выше человека, кабаны обросли костяными шипами, а в старых курганах поднялись мертвецы. Из пещер вышли гоблины, которых никто не видел со времён первых королей.",
        "The fog changed everything it touched. Wolves grew taller than a man, boars sprouted spikes of bone, and the dead rose in the old barrows. Out of the caves came goblins, unseen since the days of the first kings.",
        "Рыцари долины выступили к башне, но вернулись немногие. Дороги опустели, рудники закрылись, караваны перестали ходить через перевалы. Лишь стены Вальтемира ещё держались, и его огни горели каждую ночь.",
        "The knights of the valley marched on the tower, but few came back. The roads emptied, the mines closed, and the caravans stopped crossing the passes. Only the walls of Valtemir still held, and its lights burned every night.",
        "Старейшины города поняли, что одними стенами долину не спасти. Они разослали гонцов во все края света с простым словом: «Вальтемиру нужны те, кто не боится сумерек!»",
        "The elders of the town understood that walls alone would not save the valley. They sent messengers to every corner of the world with one simple word: \"Valtemir needs those who do not fear the dusk!\"",
        "На зов откликнулись разные люди. Варвары с северных склонов, рыцари без королей, ловкие воры из портовых городов и лучники лесных застав. Каждый пришёл со своей причиной, но дорога у всех была одна.",
        "All kinds of people answered the call. Barbarians from the northern slopes, knights without kings, nimble thieves from the port towns and archers from the forest outposts. Each came for a reason of their own, but they all walked the same road.",
        "Среди них был и ты. Много дней ты шёл через холодные перевалы, ночевал у чужих костров и слушал рассказы о лиловой луне. И вот однажды на рассвете туман расступился.",
        "You were among them. For many days you crossed cold passes, slept by strangers' fires and listened to tales of the lilac moon. And then one day, at dawn, the fog parted.",
        "Внизу лежала Сумеречная долина. Над рекой поднимались стены Вальтемира, над воротами развевались знамёна, из кузниц тянулся дым. Город всё ещё жил, и он ждал тебя.",
        "Below lay Duskvale. The walls of Valtemir rose above the river, banners flew over the gates, and smoke drifted from the forges. The town was still alive, and it was waiting for you.",
        "Здесь ты научишься сражаться и добывать руду, ловить рыбу и готовить пищу. Здесь ты найдёшь друзей и врагов. А однажды, быть может, ты поднимешься к Чёрной башне и вернёшь долине её тихие вечера.",
        "Here you will learn to fight and to mine ore, to catch fish and to cook. Here you will find friends and foes. And one day, perhaps, you will climb to the Black Tower and give the valley back its quiet evenings.",
    ];

    /// <summary>The full-screen picture.</summary>
    public Image? Background;

    /// <summary>The label the paragraphs are typed into.</summary>
    public Text? story;

    /// <summary>Picture 0 at start, 1 and 2 later.</summary>
    public Sprite?[] images = [];

    /// <summary>The paragraphs, filled at start.</summary>
    public string[] CSL = [];

    /// <summary>The paragraph being typed.</summary>
    public int NumLoadText;

    private int _shown;
    /// <summary>
    /// Set by End and never reset, so one component ends its story once. It is true even when there
    /// was no client to tell or the town's scene was not found.
    /// </summary>
    private bool _ended;

    /// <summary>Letters of the current paragraph on screen.</summary>
    public int Shown => _shown;

    /// <summary>True once the end was reached: the server told and the town's loading requested.</summary>
    public bool Ended => _ended;

    /// <summary>Shown to an account that has watched the story once: ends it at once (Escape does the same).</summary>
    public Button? Skip;

    /// <summary>Whether this player may skip the story.</summary>
    public static bool CanSkip => Client.instance?.PlayerData.AccountSawIntroduction == true;

    /// <summary>
    /// The back key does not depend on the Skip button, so it also serves a scene that has none.
    /// OnDisable must remove this same method.
    /// </summary>
    public override void OnEnable() => EventSystem.Current.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current.BackPressed.RemoveListener(OnBack);

    /// <summary>Ends the story now, as its last line would, when the account may skip it.</summary>
    public void SkipStory()
    {
        // Asked at each press, not just in Start, because the back key gets here even when the
        // button is hidden. With no client CanSkip is false and the story plays on.
        if (CanSkip && !_ended)
        {
            Log.Info("Introduction skipped: the account has seen it");
            // Run must stop before End: the town loads asynchronously, and a live coroutine would
            // go on typing and fading meanwhile.
            StopAllCoroutines();
            End();
        }
    }

    private void OnBack() => SkipStory();

    public override void Start()
    {
        if (Skip != null)
        {
            Skip.GameObject.SetActive(CanSkip);
            Skip.OnClick.AddListener(SkipStory);
        }

        // Show, SetPicture and SetOpacity use these two without a null check, so the story cannot
        // run if either is missing and the player goes straight to the town.
        if (Background is null || story is null)
        {
            Log.Error($"{this}: the introduction needs its picture and its label; going on to {FirstTown}");
            End();
            return;
        }

        SetPicture(0);
        // Story alternates Russian and English, so its 20 strings make 10 paragraphs. For i = 3
        // the index is 6 in Russian (language 0) and 7 in any other language; the choice holds for
        // the whole showing.
        CSL = new string[Story.Length / 2];
        for (var i = 0; i < CSL.Length; i++)
        {
            CSL[i] = Story[(i * 2) + (Extension.Language == 0 ? 0 : 1)];
        }

        NumLoadText = 0;
        story.ResizeTextMaxSize = Extension.Size;
        StartCoroutine(Run());
        BackgroundPlayer.PlayNewAudio(0, 1f);
    }

    /// <summary>
    /// The end is tested after a paragraph has been typed, so CSL must hold at least one entry and
    /// NumLoadText must start inside it.
    /// </summary>
    private IEnumerator Run()
    {
        while (true)
        {
            yield return Type(CSL[NumLoadText]);
            // Counted up before the picture test, so the numbers compared below mean paragraphs
            // already finished: 1 changes the picture after the first paragraph, 7 after the
            // seventh.
            NumLoadText++;
            yield return Paragraph;
            if (NumLoadText == SecondPictureAt || NumLoadText == ThirdPictureAt)
            {
                yield return CrossFade(NumLoadText == SecondPictureAt ? 1 : 2);
            }

            if (NumLoadText >= CSL.Length)
            {
                End();
                yield break;
            }
        }
    }

    private IEnumerator Type(string paragraph)
    {
        // Takes one step more than there are letters: k = 0 shows none but already holds the
        // layout, and k equal to the length shows the whole text.
        for (var k = 0; k <= paragraph.Length; k++)
        {
            Show(paragraph, k);
            // The letter just shown is at k - 1. The four marks form one pattern, so k >= 2 guards
            // them all and k = 0 never reads index -1. In "Long ago, between" the comma is at
            // index 8, and the long wait comes at k = 9.
            yield return k >= 2 && paragraph[k - 1] is '?' or '!' or ',' or '.' ? Punctuation : Letter;
        }
    }

    private void Show(string paragraph, int k)
    {
        _shown = k;
        // At full length the plain paragraph is set, with no tags. Before that, for "town" and k =
        // 2, the label gets "to", the opening tag, "wn" and the closing tag.
        story!.Value = k >= paragraph.Length
            ? paragraph
            : string.Concat(paragraph.AsSpan(0, k), HiddenOpen, paragraph.AsSpan(k), HiddenClose);
    }

    // Opacity in whole tenths: ten steps down, the picture swapped, ten steps up.
    private IEnumerator CrossFade(int picture)
    {
        // Whole tenths reach exactly 0 and 1, where adding 0.1 again and again as a float would
        // drift.
        for (var tenths = 10; tenths > 0;)
        {
            yield return FadeStep;
            tenths--;
            SetOpacity(tenths / 10f);
        }

        // Swapped at opacity 0, so the change itself is not seen.
        SetPicture(picture);
        for (var tenths = 0; tenths < 10;)
        {
            yield return FadeStep;
            tenths++;
            SetOpacity(tenths / 10f);
        }
    }

    private void SetPicture(int index)
    {
        // The cast to uint turns a negative index into a huge one, so one comparison rejects both
        // ends. A missing or null picture is logged and the old one stays, so the story goes on.
        if ((uint)index < (uint)images.Length && images[index] is { } sprite)
        {
            Background!.Sprite = sprite;
        }
        else
        {
            Log.Error($"{this}: there is no picture {index}");
        }
    }

    private void SetOpacity(float a)
    {
        var c = Background!.Color;
        Background.Color = new Color(c.R, c.G, c.B, a);
    }

    private void End()
    {
        if (_ended)
        {
            return;
        }

        // Set before the work below, so a repeated call returns at once and this component sends
        // DoneEvent no more than once.
        _ended = true;
        BackgroundPlayer.PlayNewAudio(1, 1f);
        if (Client.instance is { } client)
        {
            client.Send(string.Empty, DoneEvent);
        }
        else
        {
            Log.Error($"No connection: \"{DoneEvent}\" not sent");
        }

        // Stored before the load is requested, so code in the new scene finds it already set.
        StatsHero.LoadLocations = FirstTown;
        if (!SceneManager.Exists(FirstTown))
        {
            Log.Error($"The first town \"{FirstTown}\" is not among the scenes");
            return;
        }

        SceneManager.LoadSceneAsync(FirstTown);
    }
}
