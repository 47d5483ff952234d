/*
 * Tests the mail panel from its prefab: the text of a letter, the order and read state of letters,
 * and the taking of rewards. Letters arrive either through LoadedSave.Letters, picked up by Update
 * once Client.GameStart is set, or as AddPost messages while playing. Both carry id, type, read
 * flag and reward flag, followed by data that depends on the type. Sent returns and clears the
 * requests, while LoadedSave and the content store are static and are reset in Cleanup.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Social;
using Duskvale.Game.Tests.Hero;

namespace Duskvale.Game.Tests.Social;

/// <summary>The mail panel made from its real prefab over the real content.</summary>
[Collection("statics")]
public sealed class PanelPostTests : HeroFixture
{
    private const string Sword = "[М]ITEM Железный меч";
    private const string Ore = "[Ore]Железная руда";

    private readonly PanelPost _mail;

    public PanelPostTests()
    {
        Resources.Use(new ContentStore(ContentRoot.Find()));
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var prefab = Resources.Load("ui/mail/Mail") ?? throw new InvalidOperationException("no mail prefab");
        _mail = GameObject.Instantiate(prefab, canvas.Transform).GetComponent<PanelPost>()!;
    }

    protected override void Cleanup()
    {
        LoadedSave.Reset();
        Resources.Use(null);
    }

    /// <summary>
    /// Builds a letter with only its type and data, which is all that GetDescPost needs.
    /// </summary>
    private static Post Letter(int type, params string[] data) => new() { Type = type, Obj = [.. data] };

    private List<string> Rows() => [.. _mail.AllObjectPost.Select(r => r.GetComponentInChildren<Text>(includeInactive: true)!.Value)];

    /// <summary>
    /// Columns are language (0 Russian, 1 English), letter type, data and expected text. A sale
    /// multiplies count by price, 5 x 20 = 100, and leaves out the count when it is 1. The row with
    /// 2147483647 x 2 = 4294967294 goes beyond a 32-bit integer, so the product needs a wider type.
    /// Texts written as two halves around an asterisk are picked by language, and an unknown type
    /// gives an empty text.
    /// </summary>
    public static TheoryData<int, int, string[], string> Texts => new()
    {
        { 1, 2, [Ore, "5", "20"], "you sold an item: Iron ore x5\nyou've earned: 100 silver" },
        { 0, 2, [Ore, "5", "20"], "вы продали предмет: Железная руда x5\nвы заработали: 100 серебра" },
        { 1, 2, [Sword, "1", "300"], "you sold an item: Iron sword\nyou've earned: 300 silver" },
        { 1, 2, [Ore, "2147483647", "2"], "you sold an item: Iron ore x2147483647\nyou've earned: 4294967294 silver" },
        { 1, 1, ["Подарок*A gift", "[IT]Silver*5"], "A gift" },
        { 0, 1, ["Подарок*A gift"], "Подарок" },
        { 1, 3, ["Вступил*Joined"], "Joined" },
        { 1, 0, ["Bob", Sword, "7", "40"], "during your absence, the player Bob, used your blacksmith to create item Iron sword.\nFor this you got:\n<color=yellow>7 craft experience.</color>\n40 silver." },
        { 1, 4, ["x*y"], "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_letter_s_text_comes_from_its_type_and_data_in_the_current_language(int language, int type, string[] data, string text)
    {
        Extension.Language = language;
        Extension._Language = new EX_Language();

        Assert.Equal(text, PanelPost.GetDescPost(Letter(type, data)));
    }

    [Fact]
    public void Unread_letters_come_first_a_letter_without_reward_is_read_on_opening_and_the_mark_follows_the_unread()
    {
        // The read letter is stored first, so the expected order can only come from sorting unread
        // letters ahead of it.
        LoadedSave.Letters = [["1", "1", "True", "False", "Старое*Old", ""], ["2", "3", "False", "False", "Новое*News", ""]];
        Client.GameStart = true;
        _mail.Update();
        Assert.True(_mail.ObjectNotifications!.ActiveSelf);

        _mail.OpenButton!.OnClick.Invoke();

        Assert.Equal(["guild\nactions", "server\nmessage"], Rows());
        Assert.Equal("News", _mail.CheckPost_Desc!.Value);
        // Opening the panel also shows the first letter. It has no reward to wait for, so it
        // counts as read at once and its id 2 is reported.
        Assert.Equal(["Post|Read|2"], Sent());
        Assert.False(_mail.PanelReward!.ActiveSelf);
        Assert.False(_mail.BTN_TakeReward!.GameObject.ActiveSelf);
        _mail.CloseButton!.OnClick.Invoke();
        Assert.False(_mail.ObjectNotifications.ActiveSelf);

        // A letter while playing shows the mark again.
        _mail.OnIncomingData(["Post", "0", "AddPost", "3`1`False`False`Ещё*More`"]);
        Assert.True(_mail.ObjectNotifications.ActiveSelf);
        Assert.Equal(3, _mail.AllPost.Count);
    }

    [Fact]
    public void A_smithy_proceeds_letter_while_playing_adds_its_craft_experience_and_one_from_the_save_does_not()
    {
        // The profession entry is static, so level and experience are set here instead of being
        // taken over from another test.
        var craft = Duskvale.Game.Professions.AddProfessions.dataProfessions[Duskvale.Game.Professions.AddProfessions.Craft];
        craft.Level = 1;
        craft.EXP = 0;
        craft.LoadReq();
        // A saved letter with 60 experience must leave EXP at 0, as only letters arriving during
        // play add to it.
        LoadedSave.Letters = [["1", "0", "False", "True", "Bob", Sword, "60", "100", ""]];
        Client.GameStart = true;
        _mail.Update();
        Assert.Equal(0, craft.EXP);

        // Of the three letters only the first adds experience, 20. The second is a sale, whose
        // numbers are a count and a price, and the third has x where the experience belongs. All
        // three are still kept, which with the saved one makes four.
        _mail.OnIncomingData(["Post", "0", "AddPost", $"2`0`False`True`Ann`{Ore}`20`45`"]);
        _mail.OnIncomingData(["Post", "0", "AddPost", "3`2`False`True`" + Ore + "`5`20`"]);
        _mail.OnIncomingData(["Post", "0", "AddPost", $"4`0`False`True`Eve`{Ore}`x`45`"]);

        Assert.Equal(20, craft.EXP);
        Assert.Equal(4, _mail.AllPost.Count);
    }

    [Fact]
    public void Taking_a_reward_waits_for_the_server_and_the_answer_closes_the_letter_it_was_asked_for()
    {
        Client.GameStart = true;
        _mail.Update();
        // Each reward is an item key and a count around an asterisk, and one cell is made per
        // reward in the given order.
        _mail.OnIncomingData(["Post", "0", "AddPost", "7`1`False`True`Подарок*A gift`[IT]Silver*500`" + Ore + "*2`"]);
        _mail.OnIncomingData(["Post", "0", "AddPost", "8`2`False`True`" + Ore + "`2`20`"]);
        _mail.Open();
        var gift = _mail.AllPost[0];
        _mail.OnCheckPost(gift);
        Assert.True(_mail.BTN_TakeReward!.GameObject.ActiveSelf);
        Assert.Equal(["[IT]Silver", Ore], _mail.instatiateReward.Select(c => c.GetComponent<ItemCell>()!.Item!.GameObjectName));
        Assert.Equal("<color=" + _mail.instatiateReward[0].GetComponent<ItemCell>()!.Item!.Color + ">500</color>", _mail.instatiateReward[0].GetComponent<ItemCell>()!.Count!.Value);

        _mail.BTN_TakeReward.OnClick.Invoke();
        // The second click falls within the wait and must not send a second request. The single
        // entry in Sent also shows that opening a letter with a reward does not report it as read.
        _mail.BTN_TakeReward.OnClick.Invoke();
        Assert.Equal(["Post|TakeReward|7"], Sent());
        Assert.True(_mail.PanelWait!.ActiveSelf);

        // The player looks at another letter before the answer comes.
        _mail.OnCheckPost(_mail.AllPost[1]);
        // The answer carries no id, so the panel has to remember which letter it asked for; using
        // the letter now on display would close number 8 instead of 7.
        _mail.OnIncomingData(["Post", "0", "DoneTakeReward"]);

        Assert.False(_mail.PanelWait.ActiveSelf);
        Assert.True(gift.Read);
        Assert.False(gift.Reward);
        Assert.False(_mail.AllPost[1].Read);
        Assert.Equal([gift], _mail.ReadPost);
        Assert.Equal([_mail.AllPost[1]], _mail.NoReadPost);
    }

    /// <summary>
    /// The records fail on a non-numeric id, a flag that is neither True nor False, and too few
    /// fields. Each is dropped without an exception and without lighting the mark.
    /// </summary>
    [Theory]
    [InlineData("x`1`False`False`a*b`")]
    [InlineData("1`1`maybe`False`a*b`")]
    [InlineData("1`1`False")]
    public void A_letter_record_that_does_not_parse_is_skipped(string record)
    {
        _mail.OnIncomingData(["Post", "0", "AddPost", record]);

        Assert.Empty(_mail.AllPost);
        Assert.False(_mail.ObjectNotifications!.ActiveSelf);
    }
}
