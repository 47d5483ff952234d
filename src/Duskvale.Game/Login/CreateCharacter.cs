using System.Collections;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>The creation panel of the selection screen: a name, one of four classes, and the server's answer.</summary>
public sealed class CreateCharacter : Component
{
    /// <summary>Shown after a server refusal or a local check; cleared this many real seconds later.</summary>
    public const float MessageSeconds = 2.5f;

    public const int MinNameLength = CharacterNameRules.MinLength;

    /// <summary>Separators of the wire texts; a name holding one would break the records it travels in.</summary>
    public static readonly char[] ForbiddenNameChars = ['|', '`', '*', '#', '$', '-'];

    private static readonly string[] TypErrorTexts =
    [
        "такое имя персонажа уже существует\n", "this character name already exists\n",
        "в имени должно быть больше 3 символов\n", "name must be more than 3 characters\n",
        "вы успешно создали персонажа\nповторяем запрос данных", "you have successfully created a character\nasking for the data again",
        "вы не выбрали класс\n", "you did not select a class\n",
        "вы создали максимальное\nколичество персонажей", "you have created the maximum\nnumber of characters",
    ];

    private static readonly string[] InvalidCharactersText = ["вы ввели недопустимые символы", "you entered invalid characters"];

    private static readonly string[] LanguageSelectClassTexts = ["выбранный класс: ", "selected class: "];

    private Coroutine? _clearing;

    public static CreateCharacter? instance { get; private set; }

    public InputField? Nickname;

    public Text? errorText;

    public Text? SelectClassText;

    /// <summary>The class pictures by class number.</summary>
    public Image?[] ClassImage = [];

    /// <summary>The buttons that choose a class, by class number.</summary>
    public Button?[] ClassButton = [];

    public Button? BtnCreate;

    public int OldClass = -1;

    public string LanguageSelectClass = LanguageSelectClassTexts[0];

    public int selectClass = -1;

    /// <summary>The five messages of the panel, then: name too long, characters, spaces.</summary>
    public string[] TypError = new string[8];

    /// <summary>The text shown for a name holding a separator character.</summary>
    public string InvalidCharacters = InvalidCharactersText[0];

    public override void Awake() => instance = this;

    public override void Start()
    {
        LoadTexts();
        for (var i = 0; i < ClassButton.Length; i++)
        {
            var num = i;
            ClassButton[i]?.OnClick.AddListener(() => SelectClass(num));
        }

        BtnCreate?.OnClick.AddListener(SendCreate);
        Nickname?.OnSubmit.AddListener(_ => SendCreate());
        if (errorText != null)
        {
            errorText.Value = string.Empty;
        }

        var client = Client.instance;
        if (client == null)
        {
            Log.Info("The creation panel started without a client");
            return;
        }

        client.CreateCharacterError = static type =>
        {
            if (instance == null)
            {
                Log.Info($"Character creation error {type} with no creation panel");
                return;
            }

            instance.StartError(type);
        };
        client.Register("CreateCharactersDone", static (in IncomingEvent _) =>
            (instance ?? throw new InvalidOperationException("no creation panel")).SuccsessfulCreateHero());
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The texts of the current language.</summary>
    public void LoadTexts()
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        for (var i = 0; i < TypErrorTexts.Length / 2; i++)
        {
            TypError[i] = TypErrorTexts[(i * 2) + lang];
        }

        var table = Extension._Language;
        TypError[5] = table.NameTooLong;
        TypError[6] = table.NameCharacters;
        TypError[7] = table.NameSpaces;

        LanguageSelectClass = LanguageSelectClassTexts[lang];
        InvalidCharacters = InvalidCharactersText[lang];
    }

    /// <summary>The previous class picture turns white again, the chosen one red.</summary>
    public void SelectClass(int num)
    {
        if ((uint)num >= 4u)
        {
            Log.Error($"SelectClass: no class number {num}");
            return;
        }

        selectClass = num;
        if ((uint)OldClass < (uint)ClassImage.Length && ClassImage[OldClass] is { } old)
        {
            old.Color = Color.White;
        }

        if (num < ClassImage.Length && ClassImage[num] is { } chosen)
        {
            chosen.Color = new Color(1f, 0f, 0f);
        }

        OldClass = num;
        if (SelectClassText != null)
        {
            SelectClassText.Value = LanguageSelectClass + Extension.SeacrhClass(num);
        }
    }

    /// <summary>
    /// The name rules in order, the same the server checks: length, characters, spaces. Null when the name
    /// passes, else the message of the first rule it breaks.
    /// </summary>
    public string? CheckName(string name) => CharacterNameRules.Check(name) switch
    {
        NameBreach.None => null,
        NameBreach.TooShort => TypError[1],
        NameBreach.TooLong => TypError[5],

        // A separator of the wire texts gets the same words as on the login form.
        NameBreach.Characters => name.IndexOfAny(ForbiddenNameChars) >= 0 ? InvalidCharacters : TypError[6],
        _ => TypError[7],
    };

    public void SendCreate()
    {
        var select = SelectCharacter.instance;
        if (select?.WaitAnswerServer is { ActiveSelf: true })
        {
            // The answer to the previous request is still due.
            return;
        }

        var name = Nickname?.Text ?? string.Empty;
        if (CheckName(name) is { } problem)
        {
            ShowMessage(problem);
            return;
        }

        if (selectClass == -1)
        {
            StartError(3);
            return;
        }

        var client = Client.instance;
        if (client == null)
        {
            Log.Error("SendCreate: no client");
            return;
        }

        var data = name + "`" + selectClass.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (select?.WaitAnswerServer is { } wait)
        {
            client.Send(data, "CreateCharacters", wait);
        }
        else
        {
            client.Send(data, "CreateCharacters");
        }

        if (SelectClassText != null)
        {
            SelectClassText.Value = string.Empty;
        }

        Nickname?.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Shows message <paramref name="type"/> of <see cref="TypError"/> for a while.</summary>
    public void StartError(int type)
    {
        if ((uint)type >= (uint)TypError.Length)
        {
            Log.Error($"StartError: no creation message {type}");
            return;
        }

        ShowMessage(TypError[type]);
    }

    /// <summary>"CreateCharactersDone": the list is asked for again.</summary>
    public void SuccsessfulCreateHero()
    {
        ShowMessage(TypError[2]);
        var client = Client.instance;
        if (client == null)
        {
            return;
        }

        if (SelectCharacter.instance?.WaitAnswerServer is { } wait)
        {
            client.Send(string.Empty, "GetDataAllHero", wait);
        }
        else
        {
            client.Send(string.Empty, "GetDataAllHero");
        }
    }

    private void ShowMessage(string text)
    {
        SelectCharacter.instance?.HideWait();
        if (errorText == null)
        {
            return;
        }

        errorText.Value = text;
        if (_clearing != null)
        {
            // A newer message keeps its full time on screen.
            StopCoroutine(_clearing);
        }

        _clearing = StartCoroutine(Error());
    }

    private IEnumerator Error()
    {
        yield return new WaitForSecondsRealtime(MessageSeconds);
        if (errorText != null)
        {
            errorText.Value = string.Empty;
        }

        _clearing = null;
    }
}
