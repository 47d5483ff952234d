/*
 * Tests the on-screen notice queue by posting texts and stepping a headless runner. Each test
 * starts from a fresh area instantiated from its prefab, with two empty scenes configured for the
 * scene-change case. A post goes into a queue whose head is on screen, while a parallel list of
 * raw texts blocks repeats; when the head's display ends, it leaves both and the next one shows.
 * Assertions therefore compare three things: the shown object, the queue and the raw texts.
 * Resources, scenes and the text size are static, so Dispose puts them back.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using static Duskvale.Game.Social.MessageNotification;

namespace Duskvale.Game.Tests.Social;

/// <summary>The notice area built from its content prefab, driven frame by frame on a fake clock.</summary>
[Collection("statics")]
public sealed class MessageNotificationTests : IDisposable
{
    // The "Output" animation of a notice box lasts 3.3 s.
    private const double BoxSeconds = 3.3;

    private readonly HeadlessRunner _runner;
    private readonly MessageNotification _area;
    /// <summary>
    /// Read before the constructor body runs, so Dispose can restore the static size after a test
    /// that changes it.
    /// </summary>
    private readonly int _size = Extension.Size;

    public MessageNotificationTests()
    {
        _runner = new HeadlessRunner();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        // Neither scene has content of its own, so what the tests see comes from the notice
        // prefab.
        SceneManager.Configure(new CodeSceneSource().Add("First", _ => { }).Add("Second", _ => { }), ["First", "Second"]);
        SceneManager.LoadScene("First");
        _runner.Step();
        GameObject.Instantiate(Resources.Load("ui/notice/Notices")!);
        _area = MessageNotification.instance!;
        _runner.Step();
    }

    public void Dispose()
    {
        Extension.Size = _size;
        Resources.Use(null);
        EngineRuntime.Reset();
    }

    /// <summary>
    /// The label sits two levels below the notice's root. Reading it while nothing is shown throws,
    /// unlike ShownTemplate, which then gives null.
    /// </summary>
    private Text ShownText => _area.Shown!.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Text>()!;

    private string? ShownTemplate => _area.Shown?.Name;

    [Fact]
    public void Messages_posted_in_one_frame_show_one_after_another_in_posting_order()
    {
        _area.AddNewMessage("первое", TypeMessage.original, 1, "#FFFFFF");
        _area.AddNewMessage("второе", TypeMessage.quest, 0, "yellow");
        _area.AddNewMessage("третье", TypeMessage.original, 1, "green");

        // The raw texts include the one already on screen, and carry no colour markup.
        Assert.Equal(["первое", "второе", "третье"], _area.CheckSpam);
        Assert.Equal("<color=#FFFFFF>первое</color>", ShownText.Value);

        // The extra 0.05 s carries the run past the end of the box, so the next notice is up when
        // the check is made.
        _runner.RunFor(BoxSeconds + 0.05);
        Assert.Equal("<color=yellow>второе</color>", ShownText.Value);
        Assert.Equal(["второе", "третье"], _area.CheckSpam);

        _runner.RunFor(BoxSeconds + 0.05);
        Assert.Equal("<color=green>третье</color>", ShownText.Value);

        _runner.RunFor(BoxSeconds + 0.05);
        Assert.Null(_area.Shown);
        Assert.Empty(_area.queueMessage);
        Assert.Empty(_area.CheckSpam);
        // Taking a notice out of the queue and removing its object are separate: the child count
        // is read one step later, once the destruction has gone through.
        _runner.Step();
        Assert.Equal(0, _area.Transform.ChildCount);
    }

    [Fact]
    public void A_notice_stays_for_its_whole_animation_and_ends_with_it()
    {
        _area.AddNewMessage("раз", TypeMessage.original, 1, "#FFFFFF");
        _area.AddNewMessage("два", TypeMessage.original, 1, "#FFFFFF");
        var first = _area.Shown;

        // 3.2 s into a 3.3 s animation the first box must still be there; the next 0.2 s brings
        // the time to 3.4 s and past its end.
        _runner.RunFor(BoxSeconds - 0.1);
        Assert.Same(first, _area.Shown);
        // The notice on screen still counts as queued, so two posts give two entries until the
        // first one ends.
        Assert.Equal(2, _area.queueMessage.Count);

        _runner.RunFor(0.2);
        Assert.NotSame(first, _area.Shown);
        Assert.True(first!.IsDestroyed);
        Assert.Single(_area.queueMessage);
    }

    [Fact]
    public void A_text_waiting_or_showing_is_not_posted_again_until_its_display_ends()
    {
        _area.AddNewMessage("Недостаточно серебра.", TypeMessage.original, 1, "#FFFFFF");
        _area.AddNewMessage("Недостаточно серебра.", TypeMessage.original, 1, "#FFFFFF");
        // Another kind, count and colour do not make it a new message: the comparison uses the raw
        // text alone. Five posts therefore leave two entries.
        _area.AddNewMessage("Недостаточно серебра.", TypeMessage.quest, 5, "red");
        _area.AddNewMessage("Другой текст", TypeMessage.original, 1, "#FFFFFF");
        _area.AddNewMessage("Другой текст", TypeMessage.original, 2, "yellow");
        Assert.Equal(2, _area.queueMessage.Count);
        Assert.Equal(["Недостаточно серебра.", "Другой текст"], _area.CheckSpam);

        // Shown and ended: the text may come again, and waits behind the one now showing.
        _runner.RunFor(BoxSeconds + 0.05);
        _area.AddNewMessage("Недостаточно серебра.", TypeMessage.original, 1, "#FFFFFF");
        Assert.Equal(["Другой текст", "Недостаточно серебра."], _area.CheckSpam);

        _runner.RunFor(BoxSeconds + 0.05);
        Assert.Equal("<color=#FFFFFF>Недостаточно серебра.</color>", ShownText.Value);
    }

    /// <summary>
    /// For the original kind the limit is 30 characters, inclusive: 30 gives the small box and 31
    /// the large one. The quest kind stays small even at 80, and a line uses its own template
    /// whatever its length here.
    /// </summary>
    [Theory]
    [InlineData(30, TypeMessage.original, "NoticeSmall")]
    [InlineData(31, TypeMessage.original, "NoticeLarge")]
    [InlineData(1, TypeMessage.original, "NoticeSmall")]
    [InlineData(0, TypeMessage.original, "NoticeSmall")]
    [InlineData(80, TypeMessage.quest, "NoticeSmall")]
    [InlineData(5, TypeMessage.line, "NoticeLine")]
    public void The_template_follows_the_kind_and_the_length_of_the_posted_text(int length, TypeMessage kind, string template)
    {
        // Markup added for display does not count: the colour is long, the text is not.
        _area.AddNewMessage(new string('ж', length), kind, 1, "#ABCDEF");
        Assert.Equal(template, ShownTemplate);
    }

    /// <summary>
    /// Just counts of two or more are written out; one, zero and negative counts leave the text
    /// bare.
    /// </summary>
    [Theory]
    [InlineData(3, "<color=#FFFFFF>Железная руда</color> <color=red>x3</color>")]
    [InlineData(2, "<color=#FFFFFF>Железная руда</color> <color=red>x2</color>")]
    [InlineData(1, "<color=#FFFFFF>Железная руда</color>")]
    [InlineData(0, "<color=#FFFFFF>Железная руда</color>")]
    [InlineData(-4, "<color=#FFFFFF>Железная руда</color>")]
    public void A_count_above_one_follows_the_text_in_red(int count, string shown)
    {
        _area.AddNewMessage("Железная руда", TypeMessage.original, count, "#FFFFFF");

        Assert.Equal(shown, ShownText.Value);
        // The queue holds the finished markup while the raw list holds the plain text, so the same
        // item with a different count is still recognised as a repeat.
        Assert.Equal(shown, _area.queueMessage[0].message);
        Assert.Equal("Железная руда", _area.CheckSpam[0]);
    }

    /// <summary>
    /// The rows fit a share of 0.65 with the fraction dropped: 23 x 0.65 = 14.95 gives 14, where
    /// rounding would give 15.
    /// </summary>
    [Theory]
    [InlineData(20, 13)]
    [InlineData(23, 14)]
    [InlineData(31, 20)]
    public void The_text_size_is_capped_at_a_fixed_share_of_the_base_size(int size, int cap)
    {
        // The area already exists at this point, so the size must be read when a notice is made
        // and not once at start-up.
        Extension.Size = size;
        _area.AddNewMessage("текст", TypeMessage.original, 1, "#FFFFFF");
        Assert.Equal(cap, ShownText.ResizeTextMaxSize);
        Assert.True(ShownText.ResizeTextForBestFit);
    }

    [Fact]
    public void A_ticker_line_crosses_the_line_and_then_moves_the_queue_on()
    {
        _area.AddNewMessage("Сервер будет перезапущен через 3 секунды", TypeMessage.line, 1, "green");
        _area.AddNewMessage("после строки", TypeMessage.original, 1, "#FFFFFF");
        // The ticker's width and start position are read after one step, which gives it a frame to
        // lay itself out.
        _runner.Step();
        var line = _area.Shown!;
        var ticker = line.GetComponent<LineNotifications>()!;
        var width = ticker.widht;
        Assert.True(width > 0);
        // The float 3f is a tolerance in units, not a number of decimals; it allows for movement
        // during the step just run.
        Assert.Equal(width, ticker.Move!.AnchoredPosition.X, 3f);

        // 150 units a second over twice its width, then one more second before it goes.
        var crossing = 2 * width / LineNotifications.Speed;
        // The text runs from +width to -width, so halfway through the crossing it is near zero.
        _runner.RunFor(crossing * 0.5);
        Assert.InRange(ticker.Move.AnchoredPosition.X, -5f, 5f);
        Assert.Same(line, _area.Shown);

        // This brings the time to the crossing plus 0.5 s, inside the closing second; the 0.6 s
        // after it makes 1.1 s and ends the line.
        _runner.RunFor((crossing * 0.5) + 0.5);
        Assert.Same(line, _area.Shown);

        _runner.RunFor(0.6);
        Assert.True(line.IsDestroyed);
        Assert.Equal("NoticeSmall", ShownTemplate);
        Assert.Equal("<color=#FFFFFF>после строки</color>", ShownText.Value);
    }

    [Fact]
    public void A_text_longer_than_the_line_gets_a_box_as_long_as_itself()
    {
        // Twelve repeats of 25 characters make 300, enough to outgrow the visible line.
        var text = string.Concat(Enumerable.Repeat("очень длинное объявление ", 12));
        _area.AddNewMessage(text, TypeMessage.line, 1, "#FFFFFF");
        _runner.Step();
        var ticker = _area.Shown!.GetComponent<LineNotifications>()!;
        var label = ticker.Text!.GameObject.GetComponent<Text>()!;

        // Half a unit of slack absorbs rounding in the measured text width.
        Assert.True(ticker.widht >= label.PreferredWidth - 0.5f);
        Assert.True(ticker.widht > ((RectTransform)_area.Shown.Transform).Rect.Width);
    }

    [Fact]
    public void An_element_ends_its_display_once_and_a_stale_one_ends_nothing()
    {
        _area.AddNewMessage("A", TypeMessage.original, 1, "#FFFFFF");
        _area.AddNewMessage("B", TypeMessage.original, 1, "#FFFFFF");
        _area.AddNewMessage("C", TypeMessage.original, 1, "#FFFFFF");
        var end = _area.Shown!.GetComponent<DestroyNotification>()!;

        end.Destroy();
        // By now B is the one showing. If the second call on A's element moved the queue again, B
        // would be lost and just C would remain.
        end.Destroy();
        Assert.Equal(["B", "C"], _area.CheckSpam);

        // An element that is not the one showing (a leftover) removes itself only.
        var stray = GameObject.Instantiate(_area.SmallNotice!, _area.Transform);
        stray.GetComponent<DestroyNotification>()!.Destroy();
        Assert.Equal(["B", "C"], _area.CheckSpam);
    }

    [Fact]
    public void The_area_is_kept_across_scenes_and_a_second_one_gives_way()
    {
        // A notice is left pending so the end of the test can tell that the surviving area kept
        // its queue, and not merely that some area exists.
        _area.AddNewMessage("в пути", TypeMessage.original, 1, "#FFFFFF");
        SceneManager.LoadScene("Second");
        _runner.Step(2);

        Assert.False(_area.IsDestroyed);
        Assert.Same(_area, MessageNotification.instance);
        Assert.Same(SceneManager.DontDestroyScene, _area.GameObject.Scene);

        // The first scene entered again brings its own copy: the kept one stays.
        var copy = GameObject.Instantiate(Resources.Load("ui/notice/Notices")!);
        // The copy is checked after a step, when its own removal has taken effect.
        _runner.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(_area, MessageNotification.instance);
        Assert.Equal(["в пути"], _area.CheckSpam);
    }

    [Fact]
    public void The_client_posts_its_notices_here()
    {
        var client = new GameObject("Client").AddComponent<Client>();
        client.Notice("ошибка: повторите попытку.", "#FFFFFF");

        Assert.Equal("<color=#FFFFFF>ошибка: повторите попытку.</color>", ShownText.Value);
    }

    [Fact]
    public void Without_a_notice_area_a_post_is_logged_and_nothing_breaks()
    {
        // The instance is cleared along with its object, and the step lets that destruction finish
        // before the static post is tried.
        GameObject.Destroy(_area.GameObject);
        _runner.Step();
        Assert.Null(MessageNotification.instance);

        // Nothing is asserted after this: the test passes when the post returns without throwing.
        MessageNotification.Post("никто не увидит", "#FFFFFF");
    }

    [Fact]
    public void The_demo_option_shows_every_kind_in_turn()
    {
        MessageNotification.ShowDemoNotices = true;
        // The existing area has to go first, since a second one gives way to it and would never
        // show the demo.
        GameObject.Destroy(_area.GameObject);
        _runner.Step();
        GameObject.Instantiate(Resources.Load("ui/notice/Notices")!);
        _runner.Step();
        var area = MessageNotification.instance!;
        // The new area switches the static flag off once it has used it, so areas created later
        // start without the demo.
        Assert.False(MessageNotification.ShowDemoNotices);

        var seen = new List<string>();
        // The limit of 2400 steps ends the loop if the queue gets stuck; the list is then
        // incomplete and the last assertion fails.
        for (var i = 0; i < 60 * 40 && area.queueMessage.Count > 0; i++)
        {
            // Name plus queue length identifies a notice: the third and fourth both use the small
            // template but differ as NoticeSmall3 and NoticeSmall2. Frames that repeat the last
            // entry are skipped.
            if (area.Shown is { } shown && (seen.Count == 0 || seen[^1] != shown.Name + area.queueMessage.Count))
            {
                seen.Add(shown.Name + area.queueMessage.Count);
            }

            _runner.Step();
        }

        Assert.Equal(["NoticeSmall5", "NoticeLarge4", "NoticeSmall3", "NoticeSmall2", "NoticeLine1"], seen);
    }
}
