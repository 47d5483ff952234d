using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.UI;

namespace Duskvale.Game.Professions;

/// <summary>
/// A group of item cells of a profession: each child cell shows one of <see cref="Items"/> and is shown only
/// from the level in <see cref="ReqLevel"/> on; a click sends <see cref="method"/> to the receiver with the cell.
/// </summary>
public sealed class CallSettingsProfessions : Component
{
    public new Text? Name;

    public string method = "CheckItem";

    public bool isLoadSettings;

    public List<Item?> Items = [];

    public List<int> ReqLevel = [];

    /// <summary>Russian at 0, English at 1.</summary>
    public string[] LanguageName = [];

    /// <summary>Whether cell <paramref name="index"/> is open at <paramref name="level"/>: no levels at all, or at least its own.</summary>
    public bool IsOpenAt(int index, int level) => ReqLevel.Count == 0 || level >= (index < ReqLevel.Count ? ReqLevel[index] : 0);

    /// <summary>Fills the cells for the level; returns how many are shown.</summary>
    public int LoadSettings(GameObject? ObjectSend, int level)
    {
        var shown = 0;
        if (isLoadSettings)
        {
            var i = 0;
            foreach (var cell in GameObject.GetComponentsInChildren<ItemCell>(includeInactive: true))
            {
                var open = i < Items.Count && Items[i] is { IsDestroyed: false } && IsOpenAt(i, level);
                cell.GameObject.SetActive(open);
                if (open)
                {
                    var item = Items[i]!;
                    item.LoadSettings();
                    Extension.LoadCall(cell, item, -1);
                    var relay = cell.GameObject.GetComponent<OnClick>() ?? cell.GameObject.AddComponent<OnClick>();
                    relay.ObjectSend = ObjectSend;
                    relay.Method = method;
                    shown++;
                }

                i++;
            }
        }

        if (Name != null && LanguageName.Length > 0)
        {
            Name.Value = Extension.InLanguage(LanguageName);
        }

        return shown;
    }
}
