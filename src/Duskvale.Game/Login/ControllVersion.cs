using System.Reflection;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Login;

/// <summary>The version label of the first screen; its preferred height also sets the base text size.</summary>
public sealed class ControllVersion : Component
{
    /// <summary>The application's version, build metadata removed: what the server compares at login.</summary>
    public static readonly string ver_2 = ReadVersion();

    public Text? VersionGame;

    public string version = "";

    public string ver_1 = "";

    public override void Start()
    {
        ver_1 = Extension.Language == 1 ? "version:" : "версия:";
        version = ver_1 + ver_2;
        if (VersionGame != null)
        {
            VersionGame.Value = version;
            Extension.SetSizeFromHeight(VersionGame.PreferredHeight);
        }
    }

    private static string ReadVersion()
    {
        var assembly = typeof(ControllVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }
}
