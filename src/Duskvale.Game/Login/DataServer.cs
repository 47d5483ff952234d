using Duskvale.Engine.UI;

namespace Duskvale.Game.Login;

/// <summary>One configured game server and the row that shows it.</summary>
public sealed class DataServer
{
    /// <summary>Display name, Russian at 0 and English at 1.</summary>
    public string[] LanguageName = ["", ""];

    /// <summary>Identifier: the stored choice and what the server announces in "Connected".</summary>
    public string TypeServer = "";

    public string IP = "";

    public int Port;

    /// <summary>The last probe reached the server.</summary>
    public bool isActive;

    /// <summary>State announced by the server: 1, 2 or 3.</summary>
    public int status;

    public Text? Name;

    public Text? Type;

    public Image? Status;

    public string DisplayName(int language) => LanguageName[language == 0 ? 0 : 1];

    /// <summary>Copies what the chosen-server row shows; its own row elements stay.</summary>
    public void CopyFrom(DataServer other)
    {
        isActive = other.isActive;
        LanguageName = other.LanguageName;
        TypeServer = other.TypeServer;
        status = other.status;
    }
}
