using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>The login and registration forms: local checks, the requests, and the remembered login.</summary>
public sealed class Auntefication : Component
{
    /// <summary>
    /// The flag and the login are PlayerPrefs keys, the password key belongs to CredentialStore;
    /// renaming one orphans what players have already stored.
    /// </summary>
    public const string RememberMeKey = "RememberMe?";
    public const string RememberLoginKey = "RememberLogin";
    public const string RememberPasswordKey = "RememberPassword";

    private const double RequestPauseSeconds = 3.0;

    /// <summary>
    /// A start value no real ping has, so the first Update fills the label.
    /// </summary>
    private int _lastPing = int.MinValue;

    /// <summary>0 login, 1 password.</summary>
    public InputField?[] MetadataAuntefications = new InputField?[2];

    /// <summary>The tick mark of remember-me.</summary>
    public GameObject? RememberMe;

    public bool BRemember;

    /// <summary>0 login, 1 password, 2 password repeated.</summary>
    public InputField?[] MetadataAunteficationsReg = new InputField?[3];

    /// <summary>The tick mark of the accepted privacy policy.</summary>
    public GameObject? ObjIAcceptPC;

    public bool BIAcceptPC;

    public Text? TextPing;

    public Button? ButtonJoin;

    public Button? ButtonRegister;

    public Button? ButtonRemember;

    public Button? ButtonIAcceptPC;

    /// <summary>Earliest time of the next request, in real seconds since start; shared by both forms.</summary>
    public double dateSendAuntefications;

    /// <summary>
    /// A slot opens only once the clock has passed this value, so the first request needs no
    /// three-second pause.
    /// </summary>
    public override void Awake() => dateSendAuntefications = Time.RealtimeSinceStartup;

    public override void Start()
    {
        BRemember = PlayerPrefs.GetInt(RememberMeKey, 0) != 0;
        RememberMe?.SetActive(BRemember);
        BIAcceptPC = false;
        ObjIAcceptPC?.SetActive(false);
        Input(MetadataAuntefications, 0)?.SetTextWithoutNotify(PlayerPrefs.GetString(RememberLoginKey, ""));
        Input(MetadataAuntefications, 1)?.SetTextWithoutNotify(ReadStoredPassword());

        ButtonJoin?.OnClick.AddListener(SendJoin);
        ButtonRegister?.OnClick.AddListener(SendRegister);
        ButtonRemember?.OnClick.AddListener(Remember);
        ButtonIAcceptPC?.OnClick.AddListener(IAcceptPC);
        foreach (var field in MetadataAuntefications)
        {
            field?.OnSubmit.AddListener(_ => SendJoin());
        }

        foreach (var field in MetadataAunteficationsReg)
        {
            field?.OnSubmit.AddListener(_ => SendRegister());
        }
    }

    public override void Update()
    {
        var ping = Client.Ping;
        if (TextPing != null && ping != _lastPing)
        {
            _lastPing = ping;
            TextPing.Value = "ping:" + ping + " MS";
        }
    }

    public void SendJoin()
    {
        var client = Client.instance;
        if (client is not { SocketReady: true })
        {
            Notices.Show(Extension._Language.ServerMaintenance);
            return;
        }

        var login = Input(MetadataAuntefications, 0)?.Text ?? "";
        var password = Input(MetadataAuntefications, 1)?.Text ?? "";
        if (HasReservedCharacter(login) || HasReservedCharacter(password))
        {
            ErrorAutefications.instance?.Error(2);
            return;
        }

        if (!TakeRequestSlot())
        {
            return;
        }

        SendWithWait(client, ControllVersion.ver_2 + "`" + login + "`" + password, "Auntefications");
        PlaySession.SignedInWith(login, password);
        if (BRemember)
        {
            PlayerPrefs.SetString(RememberLoginKey, login);
            PlayerPrefs.Save();
            StorePassword(password);
        }
    }

    /// <summary>A reconnect signs in again with this run's login, without the player typing it.</summary>
    public void ResumeSignIn()
    {
        if (Client.instance is not { SocketReady: true } client || PlaySession.Login is not { } login || PlaySession.Password is not { } password)
        {
            PlaySession.EndResume();
            return;
        }

        Input(MetadataAuntefications, 0)?.SetTextWithoutNotify(login);
        dateSendAuntefications = Time.RealtimeSinceStartup + RequestPauseSeconds;
        SendWithWait(client, ControllVersion.ver_2 + "`" + login + "`" + password, "Auntefications");
    }

    public void SendRegister()
    {
        // Taken first here, so a form refused by the checks below uses up the pause as well.
        if (!TakeRequestSlot())
        {
            return;
        }

        var client = Client.instance;
        if (client is not { SocketReady: true })
        {
            ErrorAutefications.instance?.Error(1);
            return;
        }

        var result = IsAvaliableReg();
        if (result >= 0)
        {
            ErrorAutefications.instance?.Error(result);
            return;
        }

        // The null-forgiving marks rely on IsAvaliableReg: a missing field reads as empty text,
        // which fails the length rule, so -1 implies that both fields exist.
        var login = Input(MetadataAunteficationsReg, 0)!.Text;
        // Set before sending, so the name is there when the acceptance arrives and is copied into
        // the login form.
        if (ErrorAutefications.instance is { } line)
        {
            line.PendingLogin = login;
        }

        SendWithWait(client, login + "`" + Input(MetadataAunteficationsReg, 1)!.Text, "CreateAccount");
    }

    /// <summary>The first failing rule's error type, or -1 when the registration form may be sent.</summary>
    public int IsAvaliableReg()
    {
        var login = Input(MetadataAunteficationsReg, 0)?.Text ?? "";
        var password = Input(MetadataAunteficationsReg, 1)?.Text ?? "";
        var repeat = Input(MetadataAunteficationsReg, 2)?.Text ?? "";
        // The order decides which message wins: with the policy accepted, "ab" typed in all three
        // fields gives 7, but passwords "ab" and "abc" give 5, as the mismatch is tested earlier.
        if (!BIAcceptPC)
        {
            return 8;
        }

        if (password != repeat)
        {
            return 5;
        }

        if (login.Contains(' ') || password.Contains(' ') || repeat.Contains(' '))
        {
            return 9;
        }

        // Separators of the request text.
        if (HasReservedCharacter(login) || HasReservedCharacter(password))
        {
            return 2;
        }

        if (login.Length < 3 || password.Length < 3)
        {
            return 7;
        }

        return -1;
    }

    /// <summary>Switching remember-me off also forgets the stored password.</summary>
    public void Remember()
    {
        // Switching on stores only the flag; login and password follow at the next SendJoin that
        // gets through. Switching off leaves the stored login in place.
        BRemember = !BRemember;
        PlayerPrefs.SetInt(RememberMeKey, BRemember ? 1 : 0);
        PlayerPrefs.Save();
        RememberMe?.SetActive(BRemember);
        if (!BRemember)
        {
            try
            {
                CredentialStore.Delete(RememberPasswordKey);
            }
            catch (Exception e)
            {
                Log.Error("Cannot forget the remembered password: " + e.Message);
            }
        }
    }

    public void IAcceptPC()
    {
        BIAcceptPC = !BIAcceptPC;
        ObjIAcceptPC?.SetActive(BIAcceptPC);
    }

    /// <summary>
    /// The grave accent joins the request's fields, so one inside a login would add a field and
    /// shift the password.
    /// </summary>
    internal static bool HasReservedCharacter(string text) => text.Contains('|') || text.Contains('`');

    /// <summary>
    /// After a request at 10.0 s the next is possible only past 13.0 s; exactly 13.0 is refused
    /// too. A refused try leaves the time unchanged, so repeated clicks don't lengthen the pause.
    /// </summary>
    private bool TakeRequestSlot()
    {
        var now = Time.RealtimeSinceStartup;
        if (now <= dateSendAuntefications)
        {
            return false;
        }

        dateSendAuntefications = now + RequestPauseSeconds;
        return true;
    }

    /// <summary>
    /// The wait object is passed along only while it exists; ErrorAutefications hides the same
    /// object when an answer arrives.
    /// </summary>
    private static void SendWithWait(Client client, string data, string name)
    {
        var wait = ErrorAutefications.instance?.WaitAnswerSerer;
        if (wait is { IsDestroyed: false })
        {
            client.Send(data, name, wait);
        }
        else
        {
            client.Send(data, name);
        }
    }

    /// <summary>
    /// A missing entry and a failing store both give empty text, so Start can go on to wire the
    /// buttons.
    /// </summary>
    private static string ReadStoredPassword()
    {
        try
        {
            return CredentialStore.Get(RememberPasswordKey) ?? "";
        }
        catch (Exception e)
        {
            Log.Error("Cannot read the remembered password: " + e.Message);
            return "";
        }
    }

    private static void StorePassword(string password)
    {
        try
        {
            CredentialStore.Set(RememberPasswordKey, password);
        }
        catch (Exception e)
        {
            Log.Error("Cannot remember the password: " + e.Message);
        }
    }

    /// <summary>
    /// An index past the end, an empty entry and a destroyed field all give null, which callers
    /// turn into empty text or skip.
    /// </summary>
    private static InputField? Input(InputField?[] fields, int index) =>
        index < fields.Length && fields[index] is { IsDestroyed: false } f ? f : null;
}
