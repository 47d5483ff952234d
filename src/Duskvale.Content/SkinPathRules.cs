using System.Globalization;

namespace Duskvale.Content;

/// <summary>Where a hero's skin, its animation set and the rider sets of its mounts live.</summary>
public static class SkinPathRules
{
    public const string Folder = "Skin";

    /// <summary>The skin <paramref name="id"/> of class <paramref name="heroClass"/>.</summary>
    public static string SkinPathOf(int heroClass, int id) =>
        Folder + "/" + heroClass.ToString(CultureInfo.InvariantCulture) + "/" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The rider set of mount <paramref name="key"/> for the skin <paramref name="skinId"/> of class <paramref name="heroClass"/>.</summary>
    public static string MountSetPathOf(int heroClass, int skinId, string key) =>
        Folder + "/_Horses/" + heroClass.ToString(CultureInfo.InvariantCulture) + "/" + skinId.ToString(CultureInfo.InvariantCulture) + "/" + key;

    /// <summary>The animation set a hero of class <paramref name="heroClass"/> wearing skin <paramref name="skinId"/> moves with.</summary>
    public static string AnimationSetPathOf(int heroClass, int skinId) =>
        "anim/characters/" + heroClass.ToString(CultureInfo.InvariantCulture) + "_" + skinId.ToString(CultureInfo.InvariantCulture);
}
