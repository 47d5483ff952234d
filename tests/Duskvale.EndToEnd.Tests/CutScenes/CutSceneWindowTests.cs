/*
 * Plays two story scenes against a real server and checks their course, their effects and that the
 * server remembers them. Each test creates a hero through the window, edits his row in the
 * server's database before he enters, and then runs a script that follows the scene through
 * CheckCutScene.StartScene and the text of CutSceneMessage.inc. The order matters: the hero must
 * exist before the edit, and the edit must come before StartFirst, when the game loads him. Values
 * captured by the steps are checked after Run, together with what Saved reads from the database.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Game.CutScenes;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.CutScenes;

/// <summary>
/// The pinewood's story scene in a real window against a real server: a hero with the tracks quest arrives, the
/// watchman walks up and talks, the camera shows where the tracks are and comes back, and his errand is handed
/// over; after going back to the login screen and in again the scene does not play again.
/// Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class CutSceneWindowTests : IAsyncLifetime
{
    private const string Hero = "Следопыт";
    private const string Login = "tracker";
    private const string Password = "tracks-in-pines";
    private const string Forest = "Сосновый бор";
    private const string Tracks = "[2_P]Следы в бору";
    private const string Errand = "[2_Q]Дозор в бору";
    /// <summary>
    /// The id under which the server keeps the pinewood scene; the west gate scene in the other
    /// test has id 1.
    /// </summary>
    private const int SceneId = 2;

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("cut-scene-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_watchmans_scene_plays_once_with_its_camera_move_and_hands_his_errand()
    {
        // Written by steps while the scene plays and checked after the run, since the message box
        // and the camera have moved on by then.
        var cameraAway = 0f;
        var followed = Vector2.Zero;
        var dialogue = string.Empty;
        var replayed = false;
        var script = new WindowScript(_game.Pictures);
        script
            .SignUp(Login, Password)
            .CreateFirst(0, Hero)
            .Do(_ => Prepare())
            .StartFirst()
            .WaitFastForwarded("the pinewood loaded", InForest)
            .WaitFor("the scene started", () => CheckCutScene.StartScene)
            .FastForward(0.02)
            .WaitFor("the watchman talking", () => CutSceneMessage.inc is { Panel.ActiveSelf: true } box && box.Message!.Value.Contains("дозорный", StringComparison.Ordinal))
            .Do(_ =>
            {
                // Text and camera position are taken while the watchman talks and the camera is
                // still on the hero. Later steps measure from this point: more than 2.5 away means
                // the camera has left, less than 0.3 that it is back. With it at (0, -4), a camera
                // at (2, -2) is about 2.83 away and counts as gone.
                dialogue = CutSceneMessage.inc!.Message!.Value;
                followed = CameraAt();
            })
            .Shot("cutscene-1-watchman.png")
            .WaitFor("the camera on the tracks", () => Vector2.Distance(CameraAt(), followed) > 2.5f)
            .Do(_ => cameraAway = Vector2.Distance(CameraAt(), followed))
            .WaitFor("the line about the tracks", () => CutSceneMessage.inc is { Message.Value.Length: > 10 })
            .Shot("cutscene-2-camera-on-the-tracks.png")
            .WaitFor("the errand handed over", () => MeQuest.TakeQuest.Any(q => q.Key == Errand))
            .Shot("cutscene-3-errand.png")
            .WaitFor("the scene over, the camera back on the hero", () => !CheckCutScene.StartScene && Vector2.Distance(CameraAt(), followed) < 0.3f)
            .WaitFor("the server keeping the scene", () => Saved().Contains(SceneId))
            .RealTime()
            .Frames(10)
            .Shot("cutscene-4-after.png")

            // Back to the login screen and in again: the quest is still held, the scene does not come back.
            .Do(_ => GameExit.ToLogin())
            .WaitFor("the login screen", () => SceneManager.GetActiveScene()?.BuildIndex == 0 && Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .WaitOutLoginPause()
            .Do(_ =>
            {
                // The script signed up the first time; now the account exists, so the login form
                // is filled directly, with the name in field 0 and the password in field 1, and
                // Enter is clicked.
                var login = GameObject.FindObjectOfType<Auntefication>()!;
                login.MetadataAuntefications[0]!.SetTextWithoutNotify(Login);
                login.MetadataAuntefications[1]!.SetTextWithoutNotify(Password);
            })
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false } && s.dataCharacters.Count == 1)
            .StartFirst()
            .WaitFastForwarded("the pinewood again", InForest)
            .Frames(90)
            .Do(_ => replayed = CheckCutScene.StartScene || CutSceneMessage.inc is { Panel.ActiveSelf: true })
            .Shot("cutscene-5-not-again.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(150));
        }
        finally
        {
            // The hero's stats and the location data are static and would outlive the window.
            // Resetting them in finally keeps them from the next test, even when a step fails or
            // time runs out.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.Contains("Ждан", dialogue, StringComparison.Ordinal);
        Assert.True(cameraAway > 2.5f, $"the camera moved {cameraAway} from the hero");
        Assert.False(replayed, "the scene played again after the relog");
        // The whole list is compared, so a second row for the scene, or a row for another one,
        // fails as well.
        Assert.Equal([SceneId], Saved());
        // The script saw the errand in the client's list; this asks the server's database, which
        // is what counts after the next login.
        Assert.Contains(Errand, _game.Server.Query(
            "SELECT quest_key FROM character_quests q JOIN characters c ON c.id = q.character_id WHERE c.name = $n", r => r.GetString(0), ("$n", Hero)));
    }

    [WindowFact]
    public void The_sentry_at_the_west_gate_walks_up_talks_and_goes_back_to_his_post()
    {
        var dialogue = string.Empty;
        Vector3 post = default;
        // Taken ten frames after the scene ends and compared with post, so the sentry has to be
        // back by himself and not merely on his way.
        Vector3 backAt = default;
        var script = new WindowScript(_game.Pictures);
        script
            .SignUp("newcomer", "west-gate-pass")
            .CreateFirst(1, "Пришлый")
            .Do(_ =>
            {
                _game.Server.MarkIntroductionSeen("Пришлый");
                // Only the position changes, not the location: a new hero past the introduction
                // enters the town, and this puts him at its west gate, where the scene starts.
                // Without it he would begin elsewhere and the wait for the scene would run out.
                _game.Server.Execute("UPDATE characters SET pos_x = -7.4, pos_y = 0.3 WHERE name = $n", ("$n", "Пришлый"));
            })
            .StartFirst()
            .WaitFastForwarded("the town loaded", () => Client.instance!.GameStart && SceneManager.GetActiveScene()?.Name == WindowSteps.Town && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null)
            .Do(_ => post = GameObject.Find("CutScenes")!.Transform.Find("Path/Post")!.Position)
            .WaitFor("the scene started", () => CheckCutScene.StartScene)
            .FastForward(0.02)
            .WaitFor("the sentry talking", () => CutSceneMessage.inc is { Panel.ActiveSelf: true } box && box.Message!.Value.Contains("закрыта", StringComparison.Ordinal))
            .Do(_ => dialogue = CutSceneMessage.inc!.Message!.Value)
            .Shot("cutscene-6-west-gate-sentry.png")
            .WaitFor("the scene over", () => !CheckCutScene.StartScene)
            .Frames(10)
            .Do(_ => backAt = GameObject.Find("Sentry")!.Transform.Position)
            .WaitFor("the server keeping the scene", () => Saved("Пришлый").Contains(1))
            .RealTime()
            .Frames(10)
            .Shot("cutscene-7-west-gate-after.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(90));
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.StartsWith("Стой, путник!", dialogue, StringComparison.Ordinal);
        // The post is the "Path/Post" marker of the scene, read before the scene starts; a tenth
        // of a unit is allowed for the end of the walk.
        Assert.True(Vector3.Distance(backAt, post) < 0.1f, $"the sentry ended at {backAt}, his post is {post}");
        Assert.Equal([1], Saved("Пришлый"));
    }

    // Past the introduction, standing in the pinewood by its road from the town, with the tracks quest in hand.
    private void Prepare()
    {
        _game.Server.MarkIntroductionSeen(Hero);
        _game.Server.Execute("UPDATE characters SET location = $l, pos_x = 0, pos_y = -4.6 WHERE name = $n", ("$l", Forest), ("$n", Hero));
        // The id is looked up by name inside the insert, so with no such hero it would add no row
        // and raise no error. Progress 0 means the quest is held but not advanced.
        _game.Server.Execute(
            "INSERT INTO character_quests (character_id, position, quest_key, progress) SELECT id, 9, $q, 0 FROM characters WHERE name = $n",
            ("$q", Tracks), ("$n", Hero));
    }

    /// <summary>
    /// Gives the scene ids kept for one hero, or an empty list while none are, so the scripts can
    /// poll it until the server has written the scene.
    /// </summary>
    private List<int> Saved(string hero = Hero) => _game.Server.Query(
        "SELECT scene_id FROM character_cut_scenes s JOIN characters c ON c.id = s.character_id WHERE c.name = $n", r => r.GetInt32(0), ("$n", hero));

    /// <summary>
    /// Adds GameStart to the scene checks, so the login screen and a half-loaded pinewood both give
    /// false.
    /// </summary>
    private static bool InForest() =>
        Client.instance!.GameStart && SceneManager.GetActiveScene()?.Name == Forest && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    /// <summary>
    /// Drops the depth, so distances are measured in the plane of the map. Without a main camera it
    /// gives the origin, which lets it be polled without failing.
    /// </summary>
    private static Vector2 CameraAt() => Camera.Main is { } camera ? new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) : Vector2.Zero;
}
