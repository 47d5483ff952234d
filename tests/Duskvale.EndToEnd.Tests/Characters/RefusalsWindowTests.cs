using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Characters;

/// <summary>
/// Two ways a start can go wrong, in a real window against a real server: the server refuses the chosen
/// character (its list went stale), and a save names a location that no longer exists. The player reads why each
/// time and is never left waiting. Pictures go to DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class RefusalsWindowTests : IAsyncLifetime
{
    private const string Name = "Скиталец";
    private const string Town = "Город Вальтемир";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("refusals-window", language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_refused_start_ends_the_wait_with_its_reason_and_a_save_in_a_vanished_location_revives_in_town()
    {
        var script = new WindowScript(_game.Pictures);
        script
            .SignUp("wayfarer", "ember-road-3")
            .CreateFirst(2, "Призрак")
            // Gone behind the list's back (deleted on another device): the server will refuse it.
            .Do(_ => Assert.Equal(1, _game.Server.Execute("DELETE FROM characters WHERE name = $name", ("$name", "Призрак"))))
            .StartFirst()
            .WaitFor("the refusal read and the wait over", () =>
                SelectCharacter.instance!.WaitAnswerServer is { ActiveSelf: false }
                && _game.Log.Lines.Any(l => l.Contains("OnIncomingData: ErrorServer|0|-1", StringComparison.Ordinal))
                && MessageNotification.instance?.Shown != null)
            .Frames(10)
            .Shot("characters-start-refused.png")
            .CreateFirst(2, Name)
            .Do(_ => Assert.Equal(1, _game.Server.Execute(
                "UPDATE characters SET location = 'Забытая долина', pos_x = 40, pos_y = 40, introduction_seen = 1 WHERE name = $name", ("$name", Name))))
            .StartFirst()
            .WaitFor("the town instead of the vanished location", () =>
                SceneManager.GetActiveScene()?.Name == Town && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null)
            .Frames(20)
            .Shot("loading-vanished-location.png");

        script.Run(TimeSpan.FromSeconds(90));

        Assert.Contains(_game.Log.Lines, l => l.Contains("no location scene \"Забытая долина\"", StringComparison.Ordinal));
        Assert.Equal([Town], _game.Server.Query("SELECT location FROM characters WHERE name = $name", r => r.GetString(0), ("$name", Name)));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }
}
