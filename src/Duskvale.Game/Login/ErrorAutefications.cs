/*
 * Turns the server's sign-in answers into a short message on one text line and moves the player on
 * from the login screen. Awake publishes the static instance and starts filling the message arrays
 * on a background task; Start then hooks the handlers into Client. Those handlers are static and
 * look the instance up when an answer arrives. Refusals go through Error or ConnectionError, good
 * news through Successful, and both paths hide the waiting indicator and make sure the texts are
 * ready before reading them. An accepted login then loads the characters scene, while an accepted
 * registration returns to the login panel with the login filled in.
 */
using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>
/// The message line under the login and registration panels, and the answers of the server to them:
/// errors, "connection established", login accepted (on to the characters), registration accepted.
/// </summary>
public sealed class ErrorAutefications : Component
{
    public const int CharactersScene = 2;

    private const float ShowSeconds = 4f;
    private const float LoadDelaySeconds = 1.5f;
    private const float RegistrationNoticeSeconds = 2.5f;

    /// <summary>
    /// Russian and English alternate, so message n sits at n * 2 + lang. Type 3 in English is 3 * 2
    /// + 1 = 7, "update the game client". A new message needs both languages and a larger
    /// TypeError.
    /// </summary>
    private static readonly string[] ErrorTexts =
    [
        "не верный логин или пароль\n", "wrong login or password\n",
        "ошибка соединения с сервером\nсервер временно отключен", "server connection error\nserver is temporarily down",
        "вы ввели недопустимые символы", "you entered invalid characters",
        "обновите клиент игры\n", "update the game client\n",
        "сервер находится в режиме проверки\nпопробуйте войти позже", "the server is under maintenance\ntry logging in later",
        "пароли не совпали\n", "passwords did not match\n",
        "аккаунт с таким логином\nуже существует", "an account with this login\nalready exists",
        "заполните поля\n", "fill in all the fields\n",
        "вы не приняли политику\nконфиденциальности Quorvane", "you have not accepted the Duskvale\nprivacy policy",
        "в логине или пароле\nне должны быть пробелы", "the login and the password\nmust not contain spaces",
        "требуется обновление\n", "update required\n",
    ];

    private static readonly string[] SuccessTexts =
    [
        "установлено соединение с сервером\n", "server connection established\n",
        "вы успешно подключились\nвходим в аккаунт...", "you have successfully connected\nlogging in to your account...",
        "вы успешно зарегестрировали\nсвой аккаунт", "You have successfully registered\nyour account",
    ];

    public static ErrorAutefications? instance { get; private set; }

    public GameObject? WaitAnswerSerer;

    public GameObject? PanelAunteficate;

    public GameObject? PanelRegistration;

    public Text? error;

    /// <summary>Opens the registration panel.</summary>
    public Button? ButtonToRegistration;

    /// <summary>Back from the registration panel to the login panel.</summary>
    public Button? ButtonBack;

    /// <summary>
    /// Half the length of ErrorTexts. The fill loop runs to this length, so a longer array would
    /// index past the table and fault the background task.
    /// </summary>
    public string[] TypeError = new string[11];

    public string[] TypeSuccessful = new string[3];

    /// <summary>
    /// The running fill of both arrays; TextsReady waits on it.
    /// </summary>
    private Task? _texts;
    /// <summary>
    /// Set by the first accepted login and not reset, so a repeated answer does not load the scene
    /// twice.
    /// </summary>
    private bool _loading;

    /// <summary>The login of the registration just sent; put in the login field when it is accepted.</summary>
    internal string? PendingLogin { get; set; }

    public override void Awake()
    {
        instance = this;
        // The language is read here, before the task starts; any value other than 0 selects
        // English.
        var lang = Extension.Language == 0 ? 0 : 1;
        var errors = TypeError;
        var successes = TypeSuccessful;
        _texts = Task.Run(() =>
        {
            for (var i = 0; i < errors.Length; i++)
            {
                errors[i] = ErrorTexts[(i * 2) + lang];
            }

            for (var i = 0; i < successes.Length; i++)
            {
                successes[i] = SuccessTexts[(i * 2) + lang];
            }
        });
    }

    public override void OnEnable() => EventSystem.Current.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current.BackPressed.RemoveListener(OnBack);

    public override void Start()
    {
        ButtonToRegistration?.OnClick.AddListener(ShowRegistration);
        ButtonBack?.OnClick.AddListener(ShowLogin);
        WaitAnswerSerer?.SetActive(false);
        if (error != null)
        {
            error.Value = "";
        }

        var client = Client.instance;
        if (client == null)
        {
            Log.Error("The login screen started without a client");
            return;
        }

        // The server list gets the fields even when no login screen exists. The message and the
        // automatic sign-in need the screen, and the sign-in runs only while a session is being
        // resumed.
        client.ConnectedLogin = static fields =>
        {
            ServersLoader.inc?.PlayConnected(fields);
            if (instance == null)
            {
                return;
            }

            instance.Successful(0);
            if (PlaySession.Resuming)
            {
                instance.GetComponent<Auntefication>()?.ResumeSignIn();
            }
        };
        client.LoginError = static type =>
        {
            if (instance == null)
            {
                Log.Info($"Login error {type} with no login screen");
                return;
            }

            instance.Error(type);
        };
        // Without a login screen this throws, whereas a login error in the same situation is only
        // logged.
        client.Register("AunteficationsDone", static (in IncomingEvent _) =>
        {
            var line = instance ?? throw new InvalidOperationException("no login screen");
            line.Successful(1);
            line.StartCoroutine(line.WaitAndLoadGame());
        });
        client.Register("CreateAccountDone", static (in IncomingEvent _) =>
        {
            // Successful runs first because it waits for the texts, and the routine started after
            // it reads TypeSuccessful directly.
            var line = instance ?? throw new InvalidOperationException("no login screen");
            line.Successful(2);
            line.StartCoroutine(line.SuccessfulRegistration());
        });
    }

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a newer screen that has already
        // registered itself in Awake is kept.
        if (instance == this)
        {
            instance = null;
        }
    }

    public void ShowRegistration()
    {
        PanelAunteficate?.SetActive(false);
        PanelRegistration?.SetActive(true);
    }

    public void ShowLogin()
    {
        PanelRegistration?.SetActive(false);
        PanelAunteficate?.SetActive(true);
    }

    // Escape on the registration form goes back to the login form.
    private void OnBack()
    {
        // On the login panel the press does nothing here.
        if (PanelRegistration is { ActiveSelf: true })
        {
            ShowLogin();
        }
    }

    public void Error(int type)
    {
        // A reconnect signing in by itself stops here: the player reads why and goes on by hand.
        PlaySession.EndResume();
        ConnectionError(type);
    }

    /// <summary>As <see cref="Error"/>, for the state of the connection itself: a reconnect goes on once it is back.</summary>
    public void ConnectionError(int type)
    {
        HideWait();
        // The cast turns a negative type into a huge number, so one comparison rejects both ends:
        // -1 becomes 4294967295. The waiting indicator is already hidden by then, so an unknown
        // type does not leave it showing.
        if ((uint)type >= (uint)TypeError.Length)
        {
            Log.Error($"No login error {type}");
            return;
        }

        TextsReady();
        CreateTextError("<color=red>" + TypeError[type] + "</color>");
    }

    public void Successful(int type)
    {
        HideWait();
        if ((uint)type >= (uint)TypeSuccessful.Length)
        {
            Log.Error($"No login success message {type}");
            return;
        }

        TextsReady();
        StartCoroutine(IENUM_Successful(TypeSuccessful[type]));
    }

    public IEnumerator WaitAndLoadGame()
    {
        HideWait();
        if (_loading)
        {
            yield break;
        }

        _loading = true;
        yield return new WaitForSecondsRealtime(LoadDelaySeconds);
        SceneManager.LoadSceneAsync(CharactersScene);
    }

    public IEnumerator SuccessfulRegistration()
    {
        HideWait();
        ShowLogin();
        // Taken and cleared together, so one registration fills the form once.
        var login = PendingLogin;
        PendingLogin = null;
        // Exactly two fields are expected, login at 0 and password at 1; with any other count the
        // form is left as it was.
        if (login != null && GetComponent<Auntefication>() is { } form && form.MetadataAuntefications.Length == 2)
        {
            form.MetadataAuntefications[0]?.SetTextWithoutNotify(login);
            form.MetadataAuntefications[1]?.SetTextWithoutNotify("");
        }

        SetLine(TypeSuccessful[2]);
        yield return new WaitForSecondsRealtime(RegistrationNoticeSeconds);
        SetLine("");
    }

    internal void CreateTextError(string Reasone) => StartCoroutine(IENUM_Successful(Reasone));

    /// <summary>
    /// Shows errors as well as successes, despite its name; the colour tag comes from
    /// ConnectionError.
    /// </summary>
    internal IEnumerator IENUM_Successful(string incom)
    {
        SetLine(incom);
        yield return new WaitForSecondsRealtime(ShowSeconds);
        SetLine("");
    }

    private void SetLine(string text)
    {
        if (error != null)
        {
            error.Value = text;
        }
    }

    private void HideWait() => WaitAnswerSerer?.SetActive(false);

    // The texts are filled in the background at start; the first answer nearly always comes later.
    private void TextsReady()
    {
        // Blocks the caller until the fill ends, so no message is read while its slot is still
        // null.
        var texts = _texts;
        if (texts is { IsCompleted: false })
        {
            texts.Wait();
        }
    }
}
