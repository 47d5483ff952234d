/*
 * Polls ServerCopy.Current every frame and redraws the panel when its Version differs from the one
 * last drawn. Draw picks title, text and buttons by State; Dismiss remembers the version it
 * closed, so Update keeps the panel hidden until the version moves on. StartOwn sends the work to
 * a worker task and leaves the widgets alone afterwards; Update notices the finished task and
 * reloads scene 0, which keeps scene and widget calls out of the worker.
 */
using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Login;

/// <summary>
/// The login screen's notice about the embedded servers when a copy of the game already ran them: what happened,
/// and the two ways on (play on the running copy's servers, or start this copy's own on free ports). Once this
/// copy's own servers listen, the login screen starts again so the server list probes where they are.
/// </summary>
public sealed class ServerCopyNotice : Component
{
    /// <summary>
    /// The pairs here hold Russian first and English second, the order Extension.InLanguage is
    /// given. Where a text has {0}, Format fills it with the server list, or with the failure for
    /// TextLost.
    /// </summary>
    private static readonly string[] TitleRunning = ["Игра уже запущена", "The game is already running"];
    private static readonly string[] TextRunning =
    [
        "Другая копия Duskvale уже держит серверы игры ({0}). Пока эта копия играет на них: персонажи те же, но серверы остановятся, когда та копия закроется. Или запустите собственные серверы этой копии на свободных портах, со своими сохранениями.",
        "Another copy of Duskvale already runs the game's servers ({0}). This copy plays on them for now: the characters are the same, but the servers stop when that copy closes. Or start this copy's own servers on free ports, with saves of their own.",
    ];

    /// <summary>
    /// Serves both while the servers start and once they run on free ports.
    /// </summary>
    private static readonly string[] TitleStarting = ["Свои серверы", "Own servers"];
    private static readonly string[] TextStarting = ["Запускаю собственные серверы этой копии…", "Starting this copy's own servers…"];
    private static readonly string[] TextOwn = ["Эта копия играет на своих серверах: {0}.", "This copy plays on its own servers: {0}."];
    /// <summary>
    /// Begins with a space because Draw appends it straight after TextOwn.
    /// </summary>
    private static readonly string[] TextOwnSaves =
    [
        " Сохранения у них свои: персонажей с серверов другой копии на них нет.",
        " Their saves are this copy's own: characters of the other copy's servers are not on them.",
    ];

    private static readonly string[] TitleOtherProgram = ["Адрес занят", "Address in use"];
    private static readonly string[] TextOtherProgram =
    [
        "Обычный адрес серверов занят другой программой, поэтому серверы этой копии работают на свободных портах: {0}.",
        "The servers' usual address is used by another program, so this copy's servers run on free ports: {0}.",
    ];

    private static readonly string[] TitleTookOver = ["Серверы перешли к этой копии", "The servers moved to this copy"];
    private static readonly string[] TextTookOver =
    [
        "Другая копия Duskvale закрылась. Теперь серверы держит эта копия, на тех же адресах и с теми же сохранениями.",
        "The other copy of Duskvale closed. This copy now runs the servers itself, on the same addresses with the same saves.",
    ];

    private static readonly string[] TitleLost = ["Серверы недоступны", "Servers unavailable"];
    private static readonly string[] TextLost =
    [
        "Другая копия Duskvale закрылась, а с ней и её серверы. Запустить их вместо неё не удалось: {0}",
        "The other copy of Duskvale closed and its servers with it. This copy could not start them in its place: {0}",
    ];

    private static readonly string[] WordShared = ["Играть на её серверах", "Play on its servers"];
    private static readonly string[] WordOwn = ["Запустить свои серверы", "Start own servers"];
    private static readonly string[] WordOk = ["Понятно", "OK"];
    private static readonly string[] WordSave = ["сохранение", "save"];

    // The notice a player closed stays closed until something changes.
    private static int _dismissed = -1;

    /// <summary>
    /// The widgets are assigned from outside and must be in place before Awake, which attaches
    /// listeners to the buttons it finds then. A missing widget is skipped.
    /// </summary>
    public GameObject? Panel;

    public Text? Title;

    public Text? Message;

    public Button? BtnShared;

    public Button? BtnOwn;

    public Button? BtnOk;

    /// <summary>
    /// Shown while own servers start: StartOwn turns it on at the click, and Draw sets it again
    /// from the state.
    /// </summary>
    public GameObject? Wait;

    /// <summary>
    /// Version this instance drew last; -1 before the first draw.
    /// </summary>
    private int _drawn = -1;
    private Task? _starting;

    /// <summary>Whether the notice is on screen.</summary>
    public bool IsShown => Panel is { ActiveSelf: true };

    public override void Awake()
    {
        // Hidden until Update finds a state worth telling.
        Panel?.SetActive(false);
        // Playing on the other copy's servers needs no action, since this copy already uses them,
        // so this button and OK both just close the notice.
        BtnShared?.OnClick.AddListener(Dismiss);
        BtnOk?.OnClick.AddListener(Dismiss);
        BtnOwn?.OnClick.AddListener(StartOwn);
    }

    public override void Update()
    {
        // Checked ahead of the state, so the end of a start is handled even if the notice would
        // otherwise be hidden.
        if (_starting is { IsCompleted: true } started)
        {
            // Cleared first so that one finished start leads to one reload, and StartOwn can be
            // used again.
            _starting = null;
            // A failure is logged and the scene still reloads, because the servers may stand
            // differently from when the list was drawn.
            if (started.IsFaulted)
            {
                Log.Error("Starting this copy's own servers failed", started.Exception);
            }

            // The list is probed again where the servers are now.
            SceneManager.LoadScene(0);
            return;
        }

        var copy = ServerCopy.Current;
        // If the player closed version 3, the panel stays hidden at 3 and comes back at 4. Own has
        // nothing to announce and is stopped here, which is why Draw has no case for it.
        if (copy == null || copy.State == ServerCopyState.Own || copy.Version == _dismissed)
        {
            if (Panel is { ActiveSelf: true } shown)
            {
                shown.SetActive(false);
            }

            return;
        }

        // An unchanged version is not redrawn, so the waiting look StartOwn sets stays until the
        // version changes. A hidden panel is drawn even at the same version.
        if (copy.Version != _drawn || !IsShown)
        {
            _drawn = copy.Version;
            Draw(copy);
        }
    }

    /// <summary>Plays on as things stand; the notice returns only when something changes.</summary>
    public void Dismiss()
    {
        if (ServerCopy.Current is { } copy)
        {
            // Without this the next Update would see the panel hidden and draw it again.
            _dismissed = copy.Version;
        }

        Panel?.SetActive(false);
    }

    /// <summary>Starts this copy's own servers; the notice waits meanwhile.</summary>
    public void StartOwn()
    {
        // Ignores a second click while a start is running, and a click when there is no copy to
        // start.
        if (_starting != null || ServerCopy.Current is not { } copy)
        {
            return;
        }

        // Switches to the waiting look at once, without depending on the copy having reported
        // Starting yet.
        SetButtons(false, false, false);
        Wait?.SetActive(true);
        Set(Message, Extension.InLanguage(TextStarting));
        // Kept in a field because Update polls it for completion and for an exception.
        _starting = Task.Run(copy.StartOwnAsync);
    }

    private void Draw(IServerCopy copy)
    {
        Panel?.SetActive(true);
        // Also turns the wait sign off again when the state has moved past Starting.
        Wait?.SetActive(copy.State == ServerCopyState.Starting);
        var list = List(copy);
        switch (copy.State)
        {
            case ServerCopyState.OtherCopyRunning:
                Show(TitleRunning, Format(TextRunning, list), shared: true, own: true, ok: false);
                break;
            case ServerCopyState.Starting:
                Show(TitleStarting, Extension.InLanguage(TextStarting), shared: false, own: false, ok: false);
                break;
            case ServerCopyState.OwnOnFreePorts:
                // The sentence about separate saves is added as soon as one server keeps a save of
                // its own.
                var text = Format(TextOwn, list) + (copy.Servers.Any(s => s.SaveIsOwn) ? Extension.InLanguage(TextOwnSaves) : string.Empty);
                Show(TitleStarting, text, shared: false, own: false, ok: true);
                break;
            case ServerCopyState.OtherProgram:
                Show(TitleOtherProgram, Format(TextOtherProgram, list), shared: false, own: false, ok: true);
                break;
            case ServerCopyState.TookOver:
                Show(TitleTookOver, Extension.InLanguage(TextTookOver), shared: false, own: false, ok: true);
                break;
            case ServerCopyState.Lost:
                foreach (var gone in copy.Servers)
                {
                    // A null Save marks a server the other copy ran, so it went down with that
                    // copy; this copy's own servers keep their lamps.
                    if (gone.Save == null)
                    {
                        // Queues an offline result that ServersLoader applies in its own Update.
                        // With no server list present, inc is null and nothing is reported.
                        ServersLoader.inc?.ReportUnreachable(gone.Address, gone.Port);
                    }
                }

                // Own servers are offered here as the way out, beside closing the notice.
                Show(TitleLost, Format(TextLost, copy.Failure ?? "?"), shared: false, own: true, ok: true);
                break;
        }
    }

    // "Ukraine#1 127.0.0.1:25002, ..." with the save file where it is this copy's own.
    private static string List(IServerCopy copy)
    {
        var sb = new StringBuilder();
        foreach (var s in copy.Servers)
        {
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }

            sb.Append(s.Identifier).Append(' ').Append(s.Address).Append(':').Append(s.Port.ToString(CultureInfo.InvariantCulture));
            // Shows the file name without its folder, to keep the message short.
            if (s.SaveIsOwn && s.Save != null)
            {
                sb.Append(" (").Append(Extension.InLanguage(WordSave)).Append(' ').Append(Path.GetFileName(s.Save)).Append(')');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The value goes in as an argument, so braces inside a failure message are not read as
    /// placeholders.
    /// </summary>
    private static string Format(string[] pair, string value) =>
        string.Format(CultureInfo.InvariantCulture, Extension.InLanguage(pair), value);

    private void Show(string[] title, string text, bool shared, bool own, bool ok)
    {
        Set(Title, Extension.InLanguage(title));
        Set(Message, text);
        SetButtons(shared, own, ok);
    }

    /// <summary>
    /// Sets all three buttons together, so none is left over from the state drawn before.
    /// </summary>
    private void SetButtons(bool shared, bool own, bool ok)
    {
        Label(BtnShared, WordShared, shared);
        Label(BtnOwn, WordOwn, own);
        Label(BtnOk, WordOk, ok);
    }

    /// <summary>
    /// The caption is rewritten for hidden buttons too. A button without a Text below it is still
    /// shown or hidden.
    /// </summary>
    private static void Label(Button? button, string[] word, bool shown)
    {
        if (button == null)
        {
            return;
        }

        button.GameObject.SetActive(shown);
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            text.Value = Extension.InLanguage(word);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
