using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Social;

namespace Duskvale.Game.Net;

/// <summary>
/// The administrator console, made when the server says the account is an administrator and kept for the
/// run: "GetPlayerData name" asks for a player's stored data, which is written to a file of the data folder
/// under this client's own name for it; "SetHour H", "StartRain" and "EndRain" set the world's hour and weather.
/// </summary>
public sealed class AdminPanel : Component
{
    public const string Prefab = "_admin/AdminPanel";

    /// <summary>The file the answer goes to, in the data folder: our name, never one from the server.</summary>
    public const string FileName = "ServerGetPlayerData.txt";

    /// <summary>No answer may grow the collected text past this many characters.</summary>
    public const int MaxCollected = 1 << 20;

    private static readonly string[] SentText = ["Запрос отправлен", "Request sent"];
    private static readonly string[] DoneText = ["Запрос обработан", "Request processed"];
    private static readonly string[] UnknownText = ["Команда не распознана", "Command not recognised"];

    private static RuntimeInstance<AdminPanel> _inc;

    public InputField? Commands;

    public GameObject? Panel;

    public Button? BTN_OPEN;

    public Button? CloseButton;

    public Button? SendButton;

    /// <summary>The lines received so far.</summary>
    [NonSerialized]
    public List<string> writeData = [];

    private int _collected;

    public static AdminPanel? inc
    {
        get => _inc.Value;
        private set => _inc.Set(value);
    }

    /// <summary>A console request is waiting for its "End".</summary>
    public bool Outstanding { get; private set; }

    /// <summary>Where the answer is written.</summary>
    public static string FilePath => Path.Combine(AppPaths.Current.DataDir, FileName);

    /// <summary>The console of this run, made from its prefab the first time.</summary>
    public static AdminPanel? Make()
    {
        if (inc is { } kept)
        {
            return kept;
        }

        try
        {
            var prefab = Resources.Load(Prefab);
            if (prefab == null)
            {
                Log.Error("No administrator console in the content: " + Prefab);
                return null;
            }

            var made = Instantiate(prefab);
            DontDestroyOnLoad(made);
            return made.GetComponent<AdminPanel>();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Cannot make the administrator console: " + e.Message);
            return null;
        }
    }

    public override void Awake()
    {
        inc = this;
        BTN_OPEN?.OnClick.AddListener(Open);
        CloseButton?.OnClick.AddListener(Close);
        SendButton?.OnClick.AddListener(CheckCMD);
        Panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (inc == this)
        {
            inc = null;
        }
    }

    public override void Update()
    {
        if (Panel is { ActiveInHierarchy: true } && Input.GetKeyDown(Key.KeypadEnter))
        {
            CheckCMD();
        }
    }

    public void Open()
    {
        Panel?.SetActive(true);
        BTN_OPEN?.GameObject.SetActive(false);
    }

    public void Close()
    {
        Panel?.SetActive(false);
        BTN_OPEN?.GameObject.SetActive(true);
        Commands?.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>"GetPlayerData" and one word: sent as "Admin|GetPlayerData|word". Anything else is not sent.</summary>
    public void CheckCMD()
    {
        var words = (Commands?.Text ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var lang = Extension.Language == 0 ? 0 : 1;
        Commands?.SetTextWithoutNotify(string.Empty);
        if (words.Length >= 2 && words[0] == "GetPlayerData" && words[1].IndexOf('|') < 0 && Client.instance is { } client)
        {
            writeData.Clear();
            _collected = 0;
            Outstanding = true;
            client.Send(words[0] + "|" + words[1], "Admin");
            MessageNotification.Post(SentText[lang], "#FFFFFF");
        }
        else if (WorldCommand(words) is { } command && Client.instance is { } world)
        {
            // The world clock and the weather answer with their own events, told to everybody.
            world.Send(command, "Admin");
            MessageNotification.Post(SentText[lang], "#FFFFFF");
        }
        else
        {
            MessageNotification.Post(UnknownText[lang], "#FFFFFF");
        }
    }

    /// <summary>"SetHour H" (0 to 23), "StartRain", "EndRain", "StartSiege" and "EndSiege" as the server's console requests; null for anything else.</summary>
    private static string? WorldCommand(string[] words)
    {
        if (words.Length == 2 && words[0] == "SetHour" && int.TryParse(words[1], System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var hour) && hour < 24)
        {
            return "SetHour|" + hour.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return words.Length != 1 ? null
            : words[0] is "StartRain" or "EndRain" ? "Rain|" + words[0]
            : words[0] is "StartSiege" or "EndSiege" ? "Siege|" + words[0][..^"Siege".Length]
            : null;
    }

    /// <summary>"Admin|0|ServerGetPlayerData|Load|line" collects a line; "…|End" writes them all to the file.</summary>
    public void OnIncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        var size = 0;
        foreach (var field in aData)
        {
            size += field.Length;
        }

        // Another player's data: the log tells only that it came and how big it is.
        if (!Outstanding || aData.Length < 4 || aData[2] != "ServerGetPlayerData")
        {
            Log.Info($"Admin: an answer of {size} characters that no console request waits for, dropped");
            return;
        }

        if (aData[3] == "Load" && aData.Length > 4)
        {
            if (_collected + aData[4].Length > MaxCollected)
            {
                Log.Error($"Admin: the answer passes {MaxCollected} characters; the rest is dropped");
                return;
            }

            _collected += aData[4].Length;
            writeData.Add(aData[4]);
        }
        else if (aData[3] == "End")
        {
            Outstanding = false;
            var text = new StringBuilder();
            foreach (var line in writeData)
            {
                text.Append(line).Append('\n');
            }

            writeData.Clear();
            _collected = 0;
            try
            {
                Directory.CreateDirectory(AppPaths.Current.DataDir);
                File.WriteAllText(FilePath, text.ToString(), new UTF8Encoding(false));
                MessageNotification.Post(DoneText[Extension.Language == 0 ? 0 : 1], "#FFFFFF");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Admin: cannot write {FilePath}: {e.Message}");
                MessageNotification.Post(e.Message, "#FF8080");
            }
        }
    }
}
