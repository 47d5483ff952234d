using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Login;
using Duskvale.Game.Net;

namespace Duskvale.EndToEnd.Tests.Characters;

/// <summary>
/// Character selection and loading in a real window against a real server, played with clicks and typing:
/// a character of each class, one deleted after the question, the game started with another. Each stage is
/// saved as a picture in the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class CharactersWindowTests : IAsyncLifetime
{
    /// <summary>
    /// Created anew for the test in InitializeAsync and released in DisposeAsync.
    /// </summary>
    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("characters-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_player_creates_one_of_each_class_deletes_one_and_starts_the_game()
    {
        string[] names = ["Бранн", "Альдрик", "Лисица", "Эллин"];
        var loadingSeen = false;
        var script = new WindowScript(_game.Pictures);
        script
            .SignUp("wanderer", "moonlit-7")
            .Frames(5)
            .Shot("characters-empty.png");

        for (var cls = 0; cls < 4; cls++)
        {
            var count = cls + 1;
            script
                .Click("Canvas/Slots/OpenCreate")
                .Frames(2)
                .Click($"Canvas/CreatePanel/Class{cls}")
                .Type("Canvas/CreatePanel/Name", names[cls])
                .Frames(2);
            if (cls == 0)
            {
                script.Shot("characters-create-barbarian.png");
            }

            script
                .Click("Canvas/CreatePanel/Create")
                .WaitFor($"{count} characters listed", () => SelectCharacter.instance!.dataCharacters.Count == count && !Waiting());
        }

        script
            .Frames(2)
            .Shot("characters-four.png")
            .Click("Canvas/Slots/Slot2")
            .Frames(2)
            .Shot("characters-summary.png")
            .Click("Canvas/RemoveCharacter")
            .Frames(2)
            .Shot("characters-delete-question.png")
            .Click("Canvas/RemovePanel/Yes")
            .WaitFor("three characters listed", () => SelectCharacter.instance!.dataCharacters.Count == 3 && !Waiting())
            .Frames(2)
            .Shot("characters-after-delete.png")
            // This one has seen the introduction already, so the game goes on to its saved location.
            .Do(_ => _game.Server.MarkIntroductionSeen("Альдрик"))
            .Click("Canvas/Slots/Slot1")
            .Frames(2)
            .Do(_ => SceneManager.SceneLoaded += (scene, _) => loadingSeen |= scene.BuildIndex == GeneralLoad.LocationLoadingScene)
            .Click("Canvas/StartGame")
            .WaitFor("the load under way", () => GeneralLoad.instance is { numLoad: >= 9 })
            .Shot("loading-midway.png")
            .WaitFor("the last step", () => GeneralLoad.instance is { Ended: true })
            .Shot("loading-17.png")
            .WaitFor("the game started", () => Client.instance!.GameStart)
            .Frames(2)
            .Shot("loading-game-start.png")
            // The loading screen shows for a fifth of a second: on a busy machine that may fall between two looks.
            .WaitFor("the location loading", () => loadingSeen)
            .Frames(10)
            .Shot("location-loading.png")
            .WaitFor("the town", () => SceneManager.GetActiveScene()?.Name == "Город Вальтемир")
            .Frames(30)
            .Shot("town-with-hud.png");

        script.Run(TimeSpan.FromSeconds(90));

        Assert.Contains(_game.Log.Lines, l => l.Contains("SelectCharacter|", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// Used inside the waits together with the count, so the next click comes only after the
    /// waiting overlay is gone.
    /// </summary>
    private static bool Waiting() => SelectCharacter.instance!.WaitAnswerServer!.ActiveSelf;
}
