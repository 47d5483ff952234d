/*
 * Drives the selection and loading screens by calling their methods directly, with no window or
 * clicks. Each request is answered later by the server, so the test steps the game until a
 * condition on the screen holds before it checks anything or sends the next request. Characters
 * made early are used later: one is deleted to make room, another is loaded into the game. The
 * loading steps are checked twice, by the texts the label showed and by the requests in the log.
 */
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;

namespace Duskvale.EndToEnd.Tests.Characters;

/// <summary>
/// A headless client with the game's own scenes against our real server: an account is registered and logged
/// in, characters are created and deleted on the selection screen, and one is loaded in sixteen steps into the game.
/// </summary>
[Collection("statics")]
public sealed class CharactersEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Used to sign in and searched for in the log at the end, so it should be a text that no log
    /// line would contain by chance.
    /// </summary>
    private const string Password = "moonlit-7";

    private HeadlessGame _game = null!;

    public Task InitializeAsync()
    {
        // Notices are kept because the closing checks read them.
        _game = new HeadlessGame("characters-e2e", stepLimit: TimeSpan.FromSeconds(20), keepNotices: true);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [Fact]
    public void A_player_creates_characters_deletes_one_and_enters_the_game_with_another()
    {
        _game.SignIn("wanderer", Password);
        // The selection screen is addressed by build index, one below the loading scene.
        SceneManager.LoadScene(SelectCharacter.LoadingScene - 1);
        // The wait sign must be gone first: an empty list proves something only once the server
        // has answered.
        _game.StepUntil("the empty list", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false });
        Assert.Empty(SelectCharacter.instance!.dataCharacters);

        string[] names = ["Brann", "Aldric", "Sly Fox", "Ellin"];
        // The number is both the class and the place in names: pass 2 creates "Sly Fox" as class 2
        // and waits for three characters.
        for (var cls = 0; cls < 4; cls++)
        {
            Create(names[cls], cls);
            _game.StepUntil($"character {cls + 1} listed", () => SelectCharacter.instance!.dataCharacters.Count == cls + 1 && !Waiting());
        }

        var list = SelectCharacter.instance!.dataCharacters;
        Assert.Equal(names, list.Select(c => c.Nickname));
        Assert.Equal([0, 1, 2, 3], list.Select(c => c.Class));
        Assert.All(list, c => Assert.Equal(1, c.Lvl));
        // Slots count from 0, so this is the fourth; it must be hidden again once a character is
        // deleted.
        Assert.True(Slot(3).ActiveSelf);

        // A fifth is refused by the server.
        Create("Fifth", 0);
        _game.StepUntil("the refusal", () => !Waiting() && Message().Contains("maximum", StringComparison.Ordinal));

        var screen = SelectCharacter.instance!;
        // Selects by place in the list, where 2 is "Sly Fox".
        screen.CheckCharacter(2);
        Assert.StartsWith("name: Sly Fox\nlevel: 1\nclass: thief", Text("Canvas/Summary/Stats"));
        // Deleting takes two calls, the question and then its confirmation.
        screen.RemoveCharacter();
        screen.YesRemoveCharacter();
        _game.StepUntil("the list after deleting", () => SelectCharacter.instance!.dataCharacters.Count == 3 && !Waiting());
        Assert.DoesNotContain(SelectCharacter.instance!.dataCharacters, c => c.Nickname == "Sly Fox");
        Assert.False(Slot(3).ActiveSelf);

        // With room again, a taken name is refused with its own message.
        Create("Brann", 1);
        // Waits for this particular wording, since the earlier refusal's text may still stand in
        // the label.
        _game.StepUntil("the name refusal", () => !Waiting() && Message().Contains("already exists", StringComparison.Ordinal));
        Assert.Equal(3, SelectCharacter.instance!.dataCharacters.Count);

        // Looked up by name, so the test does not depend on how the list is ordered after the
        // deletion.
        var knight = SelectCharacter.instance!.dataCharacters.FindIndex(c => c.Nickname == "Aldric");
        // Several answers may be handled in one frame, the first even in the frame the loading screen is built: every
        // text its label is given is kept from the moment the scene is there, and the steps are read from what was sent.
        var counters = new List<string>();
        // Keeps a later scene load from subscribing to the label again, which would record each
        // text twice.
        var watching = false;
        void Watch(Scene scene, LoadSceneMode mode)
        {
            if (!watching && GameObject.Find("LoadingCanvas/Message")?.GetComponent<Text>() is { } label)
            {
                label.ValueChanged += t =>
                {
                    if (t.Value.Length > 0)
                    {
                        counters.Add(t.Value);
                    }
                };
                watching = true;
            }
        }

        // Subscribed before StartGame, so that the loading scene's own arrival is caught.
        SceneManager.SceneLoaded += Watch;
        SelectCharacter.instance!.CheckCharacter(knight);
        SelectCharacter.instance!.StartGame();
        _game.StepUntil("the loading scene", () => GeneralLoad.instance != null);

        _game.StepUntil("all sixteen steps", () => GeneralLoad.instance!.Ended);
        // The event is static, so a handler left on it would go on running in later tests.
        SceneManager.SceneLoaded -= Watch;
        // Range(2, 16) gives 2 to 17: sixteen texts, the last "17/17". A skipped, repeated or
        // misplaced step fails the comparison.
        Assert.Equal(Enumerable.Range(2, 16).Select(n => $"loading character data: {n}/17"), counters);
        // Keeps what follows the marker: a line ending in "Send: LoadSave|7" gives "7". The
        // requests must run from 1 to 16 in order, while the label's numbers run from 2 to 17.
        var asked = _game.Log.Lines.Where(l => l.Contains("Send: LoadSave|", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("Send: LoadSave|", StringComparison.Ordinal) + "Send: LoadSave|".Length)..]);
        Assert.Equal(Enumerable.Range(1, 16).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), asked);
        Assert.False(GeneralLoad.instance!.Stopped);

        _game.StepUntil("the game started", () => _game.Client.GameStart, realSeconds: 0);
        Assert.Equal("Aldric", _game.Client.PlayerData.Nickname);
        // Class 1 is what "Aldric", second in names, was created with.
        Assert.Equal(1, StatsHero.Class.GetValue());
        Assert.Equal(1, StatsHero.Lvl.GetValue());
        Assert.Equal(StatsHero.MaxHealth.GetValue(), (int)Find<Slider>("PlayerUI/Hud/Health").MaxValue);
        Assert.Equal("Aldric", Text("PlayerUI/Hud/Nickname"));

        // A new character has not seen the introduction yet.
        _game.StepUntil("the introduction", () => SceneManager.GetActiveScene()?.BuildIndex == GeneralLoad.IntroductionScene);
        // The player's interface must still be there after the change to the introduction scene.
        Assert.NotNull(GameObject.Find("PlayerUI"));
        Assert.DoesNotContain(_game.Notices, n => n.Contains("EXFS", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains(Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns before the server has answered, so the caller has to step the game until the result
    /// shows.
    /// </summary>
    private static void Create(string name, int cls)
    {
        Find<InputField>("Canvas/CreatePanel/Name").Text = name;
        CreateCharacter.instance!.SelectClass(cls);
        CreateCharacter.instance!.SendCreate();
    }

    private static bool Waiting() => SelectCharacter.instance!.WaitAnswerServer!.ActiveSelf;

    private static string Message() => Text("Canvas/CreatePanel/Message");

    private static GameObject Slot(int i) => GameObject.Find($"Canvas/Slots/Slot{i}")!;

    private static string Text(string path) => Find<Text>(path).Value;

    /// <summary>
    /// A missing object and a missing component both end in an exception naming type and path, such
    /// as "no Slider at PlayerUI/Hud/Health". Inside a wait condition it throws too, rather than
    /// counting as not yet met.
    /// </summary>
    private static T Find<T>(string path) where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
}
