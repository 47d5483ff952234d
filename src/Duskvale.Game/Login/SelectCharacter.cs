using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>
/// The character selection screen: the account's characters in four slots, the chosen one's summary,
/// deletion after a question, and the start of the game with the chosen character.
/// </summary>
public sealed class SelectCharacter : Component
{
    public const int SlotCount = 4;

    /// <summary>Build index of the character loading scene.</summary>
    public const int LoadingScene = 3;

    private static readonly string[] StatsCharacterTexts =
    [
        "имя: ", "name: ",
        "уровень: ", "level: ",
        "класс: ", "class: ",
        "убитых монстров: ", "monsters killed: ",
        "часов в игре: ", "hours in game: ",
        "дата создания: ", "date of creation: ",
    ];

    private static readonly string[] RemoveCharTexts =
        ["Вы уверены что хотите удалить персонажа ", "Are you sure you want to delete the character "];

    public static SelectCharacter? instance { get; private set; }

    public GameObject? PanelCreateChar;

    /// <summary>The four slot buttons; each has a label for the name.</summary>
    public Button?[] Btn = [];

    /// <summary>The class picture of each slot.</summary>
    public Image?[] SlotPicture = [];

    /// <summary>Pictures of the four classes, by class number.</summary>
    public Sprite?[] ClassPictures = [];

    public Button? BtnStartGame;

    public Button? BtnRemoveCharacter;

    public GameObject? PanelRemoveChar;

    /// <summary>The question on the confirmation panel.</summary>
    public Text? RemoveCharQuestion;

    public Button? BtnYesRemove;

    public Button? BtnNoRemove;

    /// <summary>Opens the creation panel.</summary>
    public Button? BtnOpenCreate;

    /// <summary>Closes the creation panel.</summary>
    public Button? BtnCloseCreate;

    /// <summary>Shown while an answer of the server is due; also used by the creation panel.</summary>
    public GameObject? WaitAnswerServer;

    public List<SmallData> dataCharacters = [];

    public GameObject? PanelStatsChar;

    /// <summary>The summary: name, level, class, kills and hours; then the creation date.</summary>
    public Text?[] StatsChar = [];

    public string[] StatsCharacter = new string[6];

    public string RemoveChar = RemoveCharTexts[0];

    /// <summary>Identifier of the chosen character.</summary>
    public int Select;

    /// <summary>Slot of the chosen character.</summary>
    public int numDel = -1;

    public override void Awake() => instance = this;

    public override void OnEnable() => EventSystem.Current.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current.BackPressed.RemoveListener(OnBack);

    public override void Start()
    {
        LoadTexts();
        foreach (var label in StatsChar)
        {
            if (label != null)
            {
                label.ResizeTextMaxSize = Extension.Size;
            }
        }

        for (var i = 0; i < Btn.Length; i++)
        {
            var num = i;
            Btn[i]?.OnClick.AddListener(() => CheckCharacter(num));
        }

        BtnStartGame?.OnClick.AddListener(StartGame);
        BtnRemoveCharacter?.OnClick.AddListener(RemoveCharacter);
        BtnYesRemove?.OnClick.AddListener(YesRemoveCharacter);
        BtnNoRemove?.OnClick.AddListener(() => PanelRemoveChar?.SetActive(false));
        BtnOpenCreate?.OnClick.AddListener(() => PanelCreateChar?.SetActive(true));
        BtnCloseCreate?.OnClick.AddListener(() => PanelCreateChar?.SetActive(false));
        ShowChosen(false);
        PanelRemoveChar?.SetActive(false);

        var client = Client.instance;
        if (client == null || !client.SocketReady)
        {
            // Only a run without a server (a content check) gets here; the screen stays idle.
            Log.Info("The selection screen started without a connection");
            return;
        }

        // Before the game every refusal of this screen's requests comes as a login error or as its own code.
        client.LoginError = static _ => instance?.Refused(Extension._Language.RequestRefused);
        client.SelectCharacterError = static _ => instance?.Refused(Extension._Language.CharacterInPlay);
        client.Register("DataAllHero", static (in IncomingEvent e) =>
        {
            var screen = instance ?? throw new InvalidOperationException("no selection screen");
            var fields = e.Fields();
            screen.LoadCharacter(SmallData.ParseList(fields.Length > 2 ? fields[2] : string.Empty));
        });
        client.Register("SelectCharacter", static (in IncomingEvent _) =>
            (instance ?? throw new InvalidOperationException("no selection screen")).LoadSceneGeneralLoad());
        SendWithWait(client, string.Empty, "GetDataAllHero");
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void LoadTexts()
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        for (var i = 0; i < StatsCharacter.Length; i++)
        {
            StatsCharacter[i] = StatsCharacterTexts[(i * 2) + lang];
        }

        RemoveChar = RemoveCharTexts[lang];
    }

    /// <summary>The account's characters: one slot each, at most four.</summary>
    public void LoadCharacter(List<SmallData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var button in Btn)
        {
            button?.GameObject.SetActive(false);
        }

        dataCharacters = data;
        if (data.Count > Btn.Length)
        {
            Log.Info($"DataAllHero lists {data.Count} characters; {Btn.Length} slots are shown");
        }

        for (var i = 0; i < data.Count && i < Btn.Length; i++)
        {
            if (Btn[i] is not { } button)
            {
                continue;
            }

            button.GameObject.SetActive(true);
            button.GetComponentInChildren<Text>(includeInactive: true)?.SetPlayerText(data[i].Nickname);
            if (i < SlotPicture.Length && SlotPicture[i] is { } picture)
            {
                var cls = data[i].Class;
                picture.Sprite = (uint)cls < (uint)ClassPictures.Length ? ClassPictures[cls] : null;
                picture.Color = picture.Sprite == null ? Color.Clear : Color.White;
            }
        }

        // The chosen character keeps its summary only while it is still listed, wherever it now stands.
        numDel = numDel >= 0 ? data.FindIndex(c => c.ID == Select) : -1;
        if (numDel < 0 || numDel >= Btn.Length)
        {
            numDel = -1;
            ShowChosen(false);
        }

        HideWait();
        PanelCreateChar?.SetActive(false);
        if (PlaySession.Resuming && !PlaySession.EntersCharacter)
        {
            // Signed in again on the way back from the game menu: the player chooses from here.
            PlaySession.EndResume();
        }
        else if (PlaySession.Resuming)
        {
            ResumeCharacter();
        }
    }

    /// <summary>Slot <paramref name="num"/> is chosen: its summary shows with the delete and start buttons.</summary>
    public void CheckCharacter(int num)
    {
        if ((uint)num >= (uint)dataCharacters.Count)
        {
            Log.Error($"CheckCharacter: slot {num} holds no character");
            return;
        }

        var hero = dataCharacters[num];
        Select = hero.ID;
        numDel = num;
        var s = StatsCharacter;
        if (StatsChar.Length > 0 && StatsChar[0] is { } summary)
        {
            summary.SetPlayerText(
                s[0] + hero.Nickname + "\n"
                + s[1] + Number(hero.Lvl) + "\n"
                + s[2] + Extension.SeacrhClass(hero.Class) + "\n"
                + s[3] + Number(hero.KillMob) + "\n"
                + s[4] + Number(hero.TotalHoursInGame));
        }

        if (StatsChar.Length > 1 && StatsChar[1] is { } date)
        {
            date.SetPlayerText(s[5] + hero.DateReg);
        }

        ShowChosen(true);
    }

    public void StartGame()
    {
        if (!HasChosen() || IsWaiting())
        {
            return;
        }

        if (Client.instance is { } client)
        {
            PlaySession.Started(Select);
            SendWithWait(client, Number(Select), "SelectCharacter");
        }
    }

    /// <summary>Asks whether the chosen character should really go.</summary>
    public void RemoveCharacter()
    {
        if (!HasChosen())
        {
            return;
        }

        RemoveCharQuestion?.SetPlayerText(RemoveChar + dataCharacters[numDel].Nickname + "?");
        PanelRemoveChar?.SetActive(true);
    }

    public void YesRemoveCharacter()
    {
        if (!HasChosen() || IsWaiting())
        {
            return;
        }

        if (Client.instance is { } client)
        {
            // Only the next "DataAllHero" hides the indicator again.
            SendWithWait(client, Number(dataCharacters[numDel].ID), "DeleteHero");
        }

        PanelRemoveChar?.SetActive(false);
        ShowChosen(false);
        numDel = -1;
    }

    /// <summary>The server accepted the character: the loading scene loads in the background.</summary>
    public void LoadSceneGeneralLoad() => SceneManager.LoadSceneAsync(LoadingScene);

    public void HideWait() => WaitAnswerServer?.SetActive(false);

    /// <summary>The server refused what the screen waits for: the wait ends and the player reads why.</summary>
    public void Refused(string why)
    {
        HideWait();
        PlaySession.EndResume();
        Notices.Show(why);
    }

    // A reconnect starts the character of this run again; when it is no longer listed the player chooses.
    private void ResumeCharacter()
    {
        var slot = dataCharacters.FindIndex(c => c.ID == PlaySession.CharacterId);
        if (slot < 0 || slot >= Btn.Length)
        {
            Log.Info($"Reconnect: character {PlaySession.CharacterId} is not listed; the player chooses");
            PlaySession.EndResume();
            return;
        }

        CheckCharacter(slot);
        StartGame();
    }

    /// <summary>Escape closes the delete question first, then the creation panel.</summary>
    private void OnBack()
    {
        if (PanelRemoveChar is { ActiveSelf: true } question)
        {
            question.SetActive(false);
        }
        else if (PanelCreateChar is { ActiveSelf: true } create)
        {
            create.SetActive(false);
        }
    }

    private bool IsWaiting() => WaitAnswerServer is { ActiveSelf: true };

    private bool HasChosen() => (uint)numDel < (uint)dataCharacters.Count;

    private void ShowChosen(bool shown)
    {
        PanelStatsChar?.SetActive(shown);
        BtnStartGame?.GameObject.SetActive(shown);
        BtnRemoveCharacter?.GameObject.SetActive(shown);
    }

    private void SendWithWait(Client client, string data, string name)
    {
        if (WaitAnswerServer != null)
        {
            client.Send(data, name, WaitAnswerServer);
        }
        else
        {
            client.Send(data, name);
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
