using Duskvale.Engine;
using Duskvale.Game.Content;

namespace Duskvale.Game.Professions;

/// <summary>One of the hero's four professions: its level, the experience towards the next and its texts.</summary>
public sealed class DataProfession
{
    public string Name = string.Empty;
    public int Level;
    public int EXP;
    public int ReqEXP = ReqFor(0);
    public string Description = string.Empty;
    public string Help = string.Empty;
    public string[] LanguageName = [string.Empty, string.Empty];
    public string[] LanguageDescription = [string.Empty, string.Empty];
    public string[] LanguageHelp = [string.Empty, string.Empty];
    public GameObject? BTN;

    /// <summary>Experience a level needs before the next.</summary>
    public static int ReqFor(int level) => (level * 210) + 150;

    /// <summary>Texts in the current language and the need for the next level.</summary>
    public void LoadSettings()
    {
        Name = Extension.InLanguage(LanguageName);
        Description = Extension.InLanguage(LanguageDescription);
        Help = Extension.InLanguage(LanguageHelp);
        LoadReq();
    }

    public void LoadReq() => ReqEXP = ReqFor(Level);

    /// <summary>Adds experience; at most one level per call, the remainder carried even past the new need.</summary>
    public void AddExp(int exp)
    {
        EXP = (int)Math.Clamp((long)EXP + exp, int.MinValue, int.MaxValue);
        if (EXP >= ReqEXP)
        {
            Level++;
            EXP -= ReqEXP;
            LoadReq();
        }
    }
}
