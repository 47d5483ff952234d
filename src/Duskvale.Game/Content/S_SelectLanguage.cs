using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;

namespace Duskvale.Game.Content;

/// <summary>
/// Chooses the interface language when the first screen is created: Russian for a Russian or Ukrainian
/// system, English otherwise. The choice is made afresh at every start and never stored.
/// </summary>
public sealed class S_SelectLanguage : Component
{
    // Where the system names its language when the UI culture says nothing, in the order POSIX honours them.
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Shown only when English is chosen.</summary>
    public GameObject? TestLanguage;

    /// <summary>A language number set from the command line; null lets the system decide.</summary>
    [KeepOnReset]
    public static int? Override { get; set; }

    public override void Awake()
    {
        var system = SystemLanguageName();
        var language = Override ?? ChooseLanguage(system);
        Extension.Language = language;
        TestLanguage?.SetActive(language == 1);
        Log.Info($"Language {(language == 0 ? "Russian" : "English")} (system \"{system}\"{(Override.HasValue ? ", set on the command line" : string.Empty)})");
    }

    /// <summary>
    /// 0 (Russian) for a Russian or Ukrainian language name, 1 (English) for anything else. Takes culture names
    /// ("ru-RU", "uk"), locale names ("uk_UA.UTF-8") and English language names ("Russian").
    /// </summary>
    public static int ChooseLanguage(string? languageName)
    {
        if (string.IsNullOrEmpty(languageName))
        {
            return 1;
        }

        var end = languageName.AsSpan().IndexOfAny("-_.@");
        var code = end < 0 ? languageName.AsSpan() : languageName.AsSpan(0, end);
        return code.Equals("ru", StringComparison.OrdinalIgnoreCase)
            || code.Equals("uk", StringComparison.OrdinalIgnoreCase)
            || code.Equals("Russian", StringComparison.OrdinalIgnoreCase)
            || code.Equals("Ukrainian", StringComparison.OrdinalIgnoreCase)
            ? 0
            : 1;
    }

    /// <summary>Maps the "--lang" value ("ru" or "en") to a language number.</summary>
    public static bool TryParseOption(string? value, out int language)
    {
        language = value switch
        {
            "ru" => 0,
            "en" => 1,
            _ => -1,
        };
        return language >= 0;
    }

    /// <summary>The system's interface language: the UI culture, or the locale variables when that is invariant.</summary>
    public static string SystemLanguageName()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(culture.Name))
        {
            return culture.Name;
        }

        foreach (var variable in LocaleVariables)
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
            {
                return value;
            }
        }

        return string.Empty;
    }
}
