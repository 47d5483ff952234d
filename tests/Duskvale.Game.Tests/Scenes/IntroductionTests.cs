/*
 * Plays the introduction scene frame by frame and checks its text, rhythm, pictures and ending.
 * Load connects a Client to the LoopbackPeer, loads the scene from content and steps the runner
 * until the paragraphs are there; the tests then advance the same runner and read the state. Story
 * time comes from the runner's clock, while scene loading and socket delivery take real time,
 * hence the short sleeps. The constructor installs the static services and Dispose takes them
 * down.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.Scenes;
using Duskvale.Game.Tests.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Scenes;

/// <summary>The introduction scene from its content file, run on a fake clock against a loopback server.</summary>
[Collection("statics")]
public sealed class IntroductionTests : IDisposable
{
    /// <summary>
    /// Changes are seen at frame ends, so the exact checks need waits that are whole numbers of
    /// frames: the 0.1 s opacity step is two.
    /// </summary>
    private const double Frame = 0.05;
    private const double Tolerance = 1e-6;

    private readonly string _dir = Directory.CreateTempSubdirectory("duskvale-intro-").FullName;
    private readonly LoopbackPeer _peer = new();
    private readonly HeadlessRunner _runner = new();
    private readonly ContentStore _store = new(ContentRoot.Find());
    private int _townBuilt;

    public IntroductionTests()
    {
        Resources.Use(_store);
        PlayerPrefs.Use(new SettingsStore(Path.Combine(_dir, "settings.json")));
        AudioSystem.Backend = new SilentAudioBackend(() => _runner.Clock.Elapsed.TotalSeconds);
        var town = new CodeSceneSource().Add(Introduction.FirstTown, _ => _townBuilt++);
        // The code-built town comes first, so its name leads to the scene that raises _townBuilt,
        // while the introduction itself comes from content.
        SceneManager.Configure(new Both(town, new YamlSceneSource(_store)), ["Introduction"]);
    }

    public void Dispose()
    {
        Client.instance?.CloseSocket();
        EngineRuntime.Reset();
        Resources.Use(null);
        // The settings store is let go before the directory that holds its file is deleted.
        PlayerPrefs.Use(null);
        AudioSystem.Backend = null!;
        _peer.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Introduction Load(bool accountSawIt = false)
    {
        var client = new GameObject("Client").AddComponent<Client>();
        // Set before the scene loads, because the Skip button is expected to match it as soon as
        // Load returns.
        client.PlayerData.AccountSawIntroduction = accountSawIt;
        // Accept runs on another thread because this one is busy connecting; both ends must be up
        // before the scene loads.
        var accept = Task.Run(_peer.Accept);
        Assert.True(client.ConnectToServer("127.0.0.1", _peer.Port, select: true));
        Assert.True(accept.Wait(5000));

        var op = SceneManager.LoadSceneAsync("Introduction");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Introduction? intro = null;
        // Null and an Introduction without paragraphs both keep the loop going, so callers get one
        // with its text filled in. The 20 s limit is real time, while each pass adds 0.05 s to the
        // fake clock.
        while (intro is not { CSL.Length: > 0 })
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), op.Error ?? "the scene did not load");
            Thread.Sleep(1);
            _runner.Step(1, Frame);
            intro = GameObject.FindObjectOfType<Introduction>();
        }

        return intro!;
    }

    /// <summary>
    /// k is the number of letters shown, so the latest one sits at k - 1. In "Oh, no" k = 3 ends on
    /// the comma and gives PunctuationWait. For k = 0 or 1 the result is LetterWait, and the k
    /// &gt;= 2 test also keeps the index in range.
    /// </summary>
    private static float Wait(string paragraph, int k) =>
        k >= 2 && paragraph[k - 1] is '?' or '!' or ',' or '.' ? Introduction.PunctuationWait : Introduction.LetterWait;

    [Theory]
    [InlineData(0, "Давным-давно между Серыми хребтами", "Здесь ты научишься сражаться")]
    [InlineData(1, "Long ago, between the Grey Ridges", "Here you will learn to fight")]
    public void The_story_is_told_in_the_chosen_language(int language, string first, string last)
    {
        var saved = Extension.Language;
        try
        {
            Extension.Language = language;
            var intro = Load();

            Assert.Equal(10, intro.CSL.Length);
            Assert.StartsWith(first, intro.CSL[0], StringComparison.Ordinal);
            Assert.StartsWith(last, intro.CSL[9], StringComparison.Ordinal);
        }
        finally
        {
            Extension.Language = saved;
        }
    }

    [Fact]
    public void Ten_paragraphs_are_typed_in_rhythm_on_real_time_the_picture_changes_twice_and_the_end_is_told_once()
    {
        var intro = Load();
        var background = intro.Background!;
        var story = intro.story!;
        var images = intro.images;
        Assert.Equal(3, images.Length);
        Assert.Same(images[0], background.Sprite);
        Assert.Equal(10, intro.CSL.Length);
        Assert.All(intro.CSL, p => Assert.False(string.IsNullOrWhiteSpace(p)));
        Assert.Equal(0, BackgroundPlayer.CurrentAudio);

        // Game time crawling must not slow the story: its waits are real seconds.
        Time.TimeScale = 0.1f;

        var typed = new List<(double T, int Paragraph, int Shown)>();
        var pictures = new List<(double T, Sprite? Sprite, int Paragraph, float Alpha)>();
        var alphas = new List<(double T, float A)>();
        var lastSprite = background.Sprite;
        var lastAlpha = background.Color.A;
        double endedAt = -1;
        var lastText = story.Value;
        // The starting state goes in first, so that the wait before the next letter is measured
        // too.
        typed.Add((Now(), intro.NumLoadText, intro.Shown));
        // The cap is 1000 s of fake time (20,000 frames of 0.05 s), so a stuck story fails the
        // checks below instead of hanging.
        for (var frame = 0; frame < 20_000 && SceneManager.GetActiveScene().Name == "Introduction"; frame++)
        {
            _runner.Step(1, Frame);
            var t = Now();
            // The step may have unloaded the scene, and the objects read below would then be gone.
            if (intro.IsDestroyed)
            {
                break;
            }

            // A new string object marks an update, so the entry with no letters shown at a
            // paragraph's start is recorded as well.
            if (!ReferenceEquals(story.Value, lastText))
            {
                lastText = story.Value;
                typed.Add((t, intro.NumLoadText, intro.Shown));
                var p = intro.CSL[intro.NumLoadText];
                // The words still to come are laid out but invisible.
                Assert.StartsWith(p[..intro.Shown], story.Value, StringComparison.Ordinal);
                Assert.Equal(p.Length, VisibleLength(story));
            }

            if (!ReferenceEquals(lastSprite, background.Sprite))
            {
                pictures.Add((t, background.Sprite, intro.NumLoadText, background.Color.A));
                lastSprite = background.Sprite;
            }

            if (background.Color.A != lastAlpha)
            {
                alphas.Add((t, background.Color.A));
                lastAlpha = background.Color.A;
            }

            if (intro.Ended && endedAt < 0)
            {
                endedAt = t;
            }
        }

        // Letter by letter, each wait as the letter just shown asks.
        var expectedPause = 0.0;
        for (var i = 1; i < typed.Count; i++)
        {
            var (t0, p0, k0) = typed[i - 1];
            var (t1, p1, k1) = typed[i];
            var paragraph = intro.CSL[p0];
            if (p1 == p0)
            {
                Assert.Equal(k0 + 1, k1);
                Assert.True(Math.Abs(t1 - t0 - Wait(paragraph, k0)) < Tolerance, $"paragraph {p0}, letter {k0}: {t1 - t0} s");
            }
            else
            {
                // Whole paragraph, its last wait, 2 s, and a 2 s cross-fade before paragraphs 1 and 7.
                Assert.Equal((p0 + 1, paragraph.Length, 0), (p1, k0, k1));
                // The extra 2.0 s is twenty opacity steps of 0.1 s, ten down and ten up, and the
                // new text starts after them.
                expectedPause = Wait(paragraph, k0) + Introduction.ParagraphWait + (p1 is 1 or 7 ? 2.0 : 0.0);
                Assert.True(Math.Abs(t1 - t0 - expectedPause) < Tolerance, $"pause before paragraph {p1}: {t1 - t0} s");
            }
        }

        // Distinct keeps first-seen order, so this shows the paragraphs run from 0 to 9 without a
        // gap.
        Assert.Equal(Enumerable.Range(0, 10), typed.Select(e => e.Paragraph).Distinct());

        // Exactly two changes of picture, each at full transparency, before paragraphs 1 and 7.
        Assert.Equal(2, pictures.Count);
        // The swap falls in the middle of the fade, when the index already names the coming
        // paragraph although its text starts about a second later.
        Assert.Equal([(images[1], 1, 0f), (images[2], 7, 0f)], pictures.Select(p => (p.Sprite, p.Paragraph, p.Alpha)));
        // Cutting at one second after the swap takes in the first fade alone, and its starting
        // value of 1 is missing because the list holds changes. Rounding hides the drift of
        // repeated 0.1 steps.
        var firstFade = alphas.Where(a => a.T <= pictures[0].T + 1 + Tolerance).Select(a => MathF.Round(a.A, 3)).ToArray();
        Assert.Equal([0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f], firstFade);
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(
            Math.Abs(pair.Second.T - pair.First.T - 0.1) < Tolerance || pair.Second.T - pair.First.T > 1, "opacity steps 0.1 s apart"));
        Assert.Equal(40, alphas.Count);

        // The end: the last paragraph whole, its last wait and 2 s, then the server is told once and the town loads.
        var (lastT, lastP, lastK) = typed[^1];
        Assert.Equal((9, intro.CSL[9].Length), (lastP, lastK));
        Assert.True(Math.Abs(endedAt - (lastT + Wait(intro.CSL[9], lastK) + Introduction.ParagraphWait)) < Tolerance, $"ended at {endedAt}");
        // Thirty frames are 1.5 s of fake time for the town to load. The real sleep lets the
        // socket data arrive before Available is read.
        _runner.Step(30, Frame);
        Thread.Sleep(50);
        var sent = new List<string>();
        while (_peer.Socket.Available > 0)
        {
            sent.Add(_peer.ReadText());
        }

        // The keep-alive may go out too; the story's end goes out once.
        Assert.Single(sent, "IsIntroduction|");
        Assert.Equal(Introduction.FirstTown, SceneManager.GetActiveScene().Name);
        Assert.Equal(1, _townBuilt);
        Assert.Equal(1, BackgroundPlayer.CurrentAudio);
        Assert.NotNull(BackgroundPlayer.instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_account_that_has_seen_the_story_may_skip_it_and_the_server_is_told_as_at_its_end(bool seen)
    {
        var intro = Load(seen);
        Assert.Equal(seen, GameObject.Find("Canvas/Skip")!.ActiveSelf);

        EventSystem.Current.KeyDown(Key.Escape);
        _runner.Step(10, Frame);

        // Ten frames are 0.5 s, in which the scene may already have given way to the town, so
        // either sign counts as skipped. For an account that has not seen the story, neither may
        // show.
        Assert.Equal(seen, intro.Ended || _townBuilt == 1);
        if (!seen)
        {
            Assert.Equal("Introduction", SceneManager.GetActiveScene().Name);
            return;
        }

        Assert.Equal(Introduction.FirstTown, SceneManager.GetActiveScene().Name);
        string sent;
        // Other messages, such as a keep-alive, are read past until the one for the story's end
        // turns up.
        do
        {
            sent = _peer.ReadText();
        }
        while (sent != "IsIntroduction|");
    }

    private double Now() => _runner.Clock.Elapsed.TotalSeconds;

    // Letters of the text minus its colour tags: the whole paragraph is always laid out.
    private static int VisibleLength(Text story) =>
        System.Text.RegularExpressions.Regex.Replace(story.Value, "</?color[^>]*>", string.Empty).Length;

    /// <summary>The content's scenes with a stand-in for the first town, which belongs to the world content.</summary>
    private sealed class Both(ISceneSource first, ISceneSource second) : ISceneSource
    {
        public bool Contains(string sceneName) => first.Contains(sceneName) || second.Contains(sceneName);

        /// <summary>
        /// A name known to both sources goes to the first. A name known to neither goes to the
        /// second, which then decides the outcome.
        /// </summary>
        public Task<ISceneDefinition> PrepareAsync(string sceneName, IProgress<float> progress, CancellationToken cancellation) =>
            (first.Contains(sceneName) ? first : second).PrepareAsync(sceneName, progress, cancellation);
    }
}
