/*
 * Plays the login screen through to character selection as one WindowScript. InitializeAsync
 * creates both servers and points the process-wide client at them. The test then clicks and types
 * through the helpers at the bottom, which find objects by path and feed the window's input, and
 * it waits on client state or the on-screen message between actions. Saved settings and the log
 * are checked after the run, and DisposeAsync resets the client before it stops the servers.
 */
using System.Net;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.EndToEnd.Tests.Login;

/// <summary>
/// The first screen in a real window against two real servers, played through the window's input handlers:
/// the list, a registration, a wrong password, and a login into character selection. Each stage is saved
/// as a picture in the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class LoginWindowTests : IAsyncLifetime
{
    private readonly string _pictures = Pictures.Folder();
    /// <summary>
    /// Same order as the server entries: index 0 lends the client its directory, index 1 is the
    /// server the script switches to.
    /// </summary>
    private readonly List<LiveServer> _servers = [];
    private readonly MemoryLogSink _log = new();

    public Task InitializeAsync()
    {
        var entries = new List<ServerConfig.Entry>();
        foreach (var (id, address, status, ru, en) in new[]
        {
            ("Ukraine#1", "127.0.0.1", 1, "Украина #1", "Ukraine #1"),
            ("Netherlands#1", "127.0.0.2", 2, "Нидерланды #1", "Netherlands #1"),
        })
        {
            // Port 0 lets the system pick a free port, so the entry can be built only after the
            // server, from its real port.
            var server = new LiveServer("login-window", o => o with { Identifier = id, Status = status, Listen = new IPEndPoint(IPAddress.Parse(address), 0) });
            _servers.Add(server);
            entries.Add(new ServerConfig.Entry(id, address, server.Port, ru, en));
        }

        WindowClient.Use(_servers[0].Directory, entries, language: 1, _log);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        WindowClient.Reset();
        foreach (var server in _servers)
        {
            // An IOException is printed and the loop goes on to the next server; any other
            // exception ends the loop.
            try
            {
                await server.DisposeAsync();
            }
            catch (IOException e)
            {
                Console.Error.WriteLine("Server stop: " + e.Message);
            }
        }
    }

    [WindowFact]
    public void A_new_player_registers_fails_a_password_and_logs_into_character_selection()
    {
        // Only a password is typed into the login form, so the name must already be there after
        // the registration. The first attempt uses the button, the second the Enter key, with the
        // field cleared in between.
        var script = new WindowScript(_pictures);
        script
            .WaitFor("both servers drawn and the play connection open", () =>
                ServersLoader.inc is { Ended: true } && Client.instance is { iSelectServer: true } && Message().Contains("established", StringComparison.Ordinal))
            .Frames(60)
            .Shot("login-list.png")
            .Do(h => Click(h, "Canvas/Servers/List/Server 1"))
            .WaitFor("the play connection moved to the other server", () =>
                Client.instance is { iSelectServer: true, socket: { } c } && ((IPEndPoint)c.Client.RemoteEndPoint!).Port == _servers[1].Port
                && MessageNotification.instance?.Shown != null)
            .Frames(20)
            .Shot("login-server-changed.png")
            .Do(h => Click(h, "Canvas/Login/ToRegistration"))
            .Frames(2)
            .Do(h => TypeInto(h, "Canvas/Registration/LoginInput", "wanderer"))
            .Do(h => TypeInto(h, "Canvas/Registration/PasswordInput", "moonlit-7"))
            .Do(h => TypeInto(h, "Canvas/Registration/RepeatInput", "moonlit-7"))
            .Do(h => Click(h, "Canvas/Registration/Policy"))
            .Frames(2)
            .Shot("login-registration-form.png")
            .Do(h => Click(h, "Canvas/Registration/Create"))
            .WaitFor("the registration accepted", () => Message().Contains("successfully registered", StringComparison.Ordinal))
            .Frames(2)
            .Shot("login-registered.png")
            .WaitOutLoginPause()
            .Do(h => TypeInto(h, "Canvas/Login/PasswordInput", "wrong-pass"))
            .Do(h => Click(h, "Canvas/Login/Enter"))
            .WaitFor("the wrong password refused", () => Message().Contains("wrong login or password", StringComparison.Ordinal))
            .Frames(2)
            .Shot("login-wrong-password.png")
            .WaitOutLoginPause()
            .Do(h => Clear(h, "Canvas/Login/PasswordInput"))
            .Do(h => TypeInto(h, "Canvas/Login/PasswordInput", "moonlit-7"))
            .Do(h => h.Input.OnKeyDown(Key.Enter))
            .Do(h => h.Input.OnKeyUp(Key.Enter))
            .WaitFor("the login accepted", () => Message().Contains("successfully connected", StringComparison.Ordinal))
            .Shot("login-accepted.png")
            .WaitFor("character selection", () => SceneManager.GetActiveScene().Name == "Characters")
            .Frames(5)
            .Shot("login-characters.png");

        script.Run(TimeSpan.FromSeconds(60));

        Assert.Equal("Netherlands#1", PlayerPrefs.GetString(ServersLoader.MyServerKey));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("moonlit-7", StringComparison.Ordinal) || l.Contains("wrong-pass", StringComparison.Ordinal));
        // The run includes a refused password, so a refusal has to be logged without the word
        // ERROR.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives an empty string while the message object is missing, so a wait on its text stays unmet
    /// instead of throwing.
    /// </summary>
    private static string Message() => ErrorAutefications.instance?.error?.Value ?? "";

    /// <summary>
    /// Splits at the first slash: Canvas/Login/Enter looks up the root Canvas, then Login/Enter
    /// beneath it. The path must contain a slash, or the slicing throws; a missing root or child
    /// gives null.
    /// </summary>
    private static GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = GameObject.Find(path[..slash]);
        return root?.Transform.Find(path[(slash + 1)..])?.GameObject;
    }

    private static void Click(GameHost h, string path) =>
        WindowScript.ClickOn(h, (Find(path) ?? throw new InvalidOperationException("nothing at " + path)).Transform as RectTransform
            ?? throw new InvalidOperationException(path + " is not on the canvas"));

    /// <summary>
    /// The click has to come first so that the field receives the characters, which arrive as text
    /// input, not key presses.
    /// </summary>
    private static void TypeInto(GameHost h, string path, string text)
    {
        Click(h, path);
        foreach (var c in text)
        {
            h.Input.OnTextInput(c);
        }
    }

    /// <summary>
    /// Sixty-four presses cover the ten characters typed earlier; a text longer than 64 would not
    /// be emptied.
    /// </summary>
    private static void Clear(GameHost h, string path)
    {
        Click(h, path);
        for (var i = 0; i < 64; i++)
        {
            h.Input.OnKeyDown(Key.Backspace);
            h.Input.OnKeyUp(Key.Backspace);
        }
    }
}
