using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Timing;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>The way a new player gets into the game, as steps of a window script.</summary>
internal static class WindowSteps
{
    public const string Town = "Город Вальтемир";

    /// <summary>Game seconds a frame while a wait is fast-forwarded: the waits are coarse, and nobody walks meanwhile.</summary>
    public const double FastFrame = 0.05;

    /// <summary>Registers the account on the login screen, then logs in with it into character selection.</summary>
    public static WindowScript SignUp(this WindowScript script, string login, string password) =>
        script
            .WaitFor("the play connection", () => Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .Frames(30)
            .Click("Canvas/Login/ToRegistration")
            .Frames(2)
            .Type("Canvas/Registration/LoginInput", login)
            .Type("Canvas/Registration/PasswordInput", password)
            .Type("Canvas/Registration/RepeatInput", password)
            .Click("Canvas/Registration/Policy")
            .Click("Canvas/Registration/Create")
            .WaitFor("the login form again", () => GameObject.Find("Canvas/Login") is { ActiveInHierarchy: true })
            .WaitOutLoginPause()
            .Type("Canvas/Login/PasswordInput", password)
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false });

    /// <summary>
    /// Game seconds a frame while a walk is fast-forwarded: a frame of the usual length, so the hero moves, collides
    /// and is steered exactly as at the usual frame rate, only the frames come faster.
    /// </summary>
    public const double WalkFrame = 1.0 / 60;

    /// <summary>Waits for <paramref name="done"/> with game time fast-forwarded: loading pauses, stories and notices pass in a few frames.</summary>
    public static WindowScript WaitFastForwarded(this WindowScript script, string what, Func<bool> done, double secondsPerFrame = FastFrame) =>
        script
            .FastForward(secondsPerFrame)
            .WaitFor(what, done)
            .RealTime();

    /// <summary>The login screen takes one request per three seconds: waits that pause out, fast-forwarded.</summary>
    public static WindowScript WaitOutLoginPause(this WindowScript script) =>
        script
            .FastForward(0.1)
            .WaitFor("the login screen's pause over", () => GameObject.FindObjectOfType<Auntefication>() is { } login && Time.RealtimeSinceStartup > login.dateSendAuntefications)
            .RealTime();

    /// <summary>Creates the account's first character, of class <paramref name="cls"/>, and waits for it in the list.</summary>
    public static WindowScript CreateFirst(this WindowScript script, int cls, string name) =>
        script
            .Click("Canvas/Slots/OpenCreate")
            .Frames(2)
            .Click($"Canvas/CreatePanel/Class{cls}")
            .Type("Canvas/CreatePanel/Name", name)
            .Click("Canvas/CreatePanel/Create")
            .WaitFor("the character listed", () => SelectCharacter.instance!.dataCharacters.Count == 1 && !SelectCharacter.instance.WaitAnswerServer!.ActiveSelf);

    /// <summary>Starts the game with the character in the first slot.</summary>
    public static WindowScript StartFirst(this WindowScript script) =>
        script
            .Click("Canvas/Slots/Slot0")
            .Frames(2)
            .Click("Canvas/StartGame");

    /// <summary>
    /// Signs up, creates a character, lets <paramref name="prepare"/> put it past the introduction in the database
    /// (by its name), and plays it into the town, held until the hero stands there and the interface is drawn.
    /// </summary>
    public static WindowScript EnterTown(this WindowScript script, string login, string password, int cls, string name, Action<string> prepare) =>
        script
            .SignUp(login, password)
            .CreateFirst(cls, name)
            .Do(_ => prepare(name))
            .StartFirst()
            // The loading screen takes the clicks until the town is in.
            .WaitFastForwarded("the game started and the town loaded", () => Client.instance!.GameStart && InTown())
            .Frames(30);

    private static bool InTown() =>
        SceneManager.GetActiveScene()?.Name == Town && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;
}
