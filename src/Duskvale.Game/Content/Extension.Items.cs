/*
 * Turns an Item into panel text and cell contents, and lays out the grids that hold such cells.
 * CheckItem fills a detail panel with the stat block from DescriptionsItem, while LoadCall and
 * ClearCall fill and empty one reusable ItemCell. CreatedInventory and CreatedCanvas_OfCenter
 * choose a starting X and leave the cloning to Created; CreatedPosition_ScrollView only moves
 * cells already in a list. The grid methods report through the caller's scroll array, slot 0 from
 * a Y position and slot 1 from the row count. Labels come from the static language tables, so
 * LoadLanguage must run first for the chosen language.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Content;

// Item texts and the cells of every item grid.
public partial class Extension
{
    /// <summary>
    /// Horizontal step in cell widths: 100-wide cells start 105 apart, which leaves a gap of 5.
    /// </summary>
    private const float CellStep = 1.05f;

    /// <summary>The stat block of an item-check panel; the lore text for non-equipment, mounts and companions.</summary>
    public static string DescriptionsItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        // Equipment without a stat component also falls back to its story, so st is non-null
        // below.
        if (!it.Equip || it.TypeItem is "помощь" or "ездовое" || it.StatsItem is not { } st)
        {
            return it.Story;
        }

        // Held in a local so that the labels come from one array even if LoadLanguage replaces
        // IDLC meanwhile. The indexes follow the order of IDLCTexts; 6, the mana label, is not
        // printed.
        var labels = IDLC;
        var s = st.s ?? new StandartStatsItem();
        int improvement = st.Improvement.GetValue();
        var sb = new StringBuilder();
        sb.Append(Label(labels, 0)).Append(':').Append(Num(st.ReqLevel.GetValue())).Append('\n');
        Improved(sb, Label(labels, 1), st.Damage.GetValue(), improvement);
        Plain(sb, Label(labels, 2), st.SpeedAtack.GetValue());
        Plain(sb, Label(labels, 3), st.Accuracy.GetValue());
        Improved(sb, Label(labels, 4), st.Armor.GetValue(), improvement);
        // Health gains 20 points per improvement level where damage and armour gain 1: at +3, a
        // total of 260 prints as 200 (+60).
        Improved(sb, Label(labels, 5), st.AddHealth.GetValue(), 20 * improvement);
        Plain(sb, Label(labels, 7), st.Strength.GetValue());
        Plain(sb, Label(labels, 8), st.Intelligence.GetValue());
        Plain(sb, Label(labels, 9), st.Agility.GetValue());
        // The class line is for weapons, green when the weapon's class number equals the hero's
        // and red otherwise. Other equipment gets the armour lines instead, and only if its base
        // armour is above zero.
        if (st.isWeapon)
        {
            sb.Append(Label(labels, 10)).Append(':')
                .Append(s.Type == StatsHero.Class.GetValue() ? "<color=green>" : "<color=red>")
                .Append(SeacrhClass(s.Type)).Append("</color>").Append('\n');
        }
        else if (s.Armor > 0)
        {
            sb.Append("\r\n").Append(GetTypeArmor(it)).Append('\n').Append(GetRecommendedArmor(it)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>"armour type: light/medium/heavy" for an armour weight, empty for anything else.</summary>
    public static string GetTypeArmor(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        // The codes are Cyrillic letters, so a look-alike Latin C or T gives -1 and an empty
        // result. Null anywhere along the chain does the same.
        int index = (it.StatsItem?.s?.ArmorWeight) switch
        {
            "Л" => 0,
            "С" => 1,
            "Т" => 2,
            _ => -1,
        };
        var names = _Language.TypeArmor;
        return index < 0 || index >= names.Length ? string.Empty : _Language._TypeArmor + names[index];
    }

    /// <summary>A red warning when the armour's weight is not the one the hero's class is best in.</summary>
    public static string GetRecommendedArmor(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        var weight = it.StatsItem?.s?.ArmorWeight ?? string.Empty;
        // Compares the raw weight code, not the translated name, so RecommendedArmor has to use
        // the same letters as the switch in GetTypeArmor.
        return weight != ParamSkilPasive.RecommendedArmor ? "<color=red>" + _Language.NoRecommendedArmor + "</color>" : string.Empty;
    }

    /// <summary>Fills and shows an item-check panel for <paramref name="it"/>.</summary>
    public static void CheckItem(ItemCheckPanel panel, Item it)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(it);
        panel.GameObject.SetActive(true);
        // The action button is offered only for something that can be worn or used. Parts the
        // panel lacks are skipped, here and below.
        panel.Action?.GameObject.SetActive(it.Equip || it.Use);
        if (panel.Cell is { } cell)
        {
            cell.Item = it;
            if (cell.Picture is { } picture)
            {
                picture.Sprite = it.Sprite;
                picture.Color = Color.White;
            }

            if (cell.Background is { } background)
            {
                background.Color = it.Rarity;
            }

            // The panel's cell shows the bare picture: the improvement level goes into the name
            // text below, and count and badge stay hidden.
            cell.Improvement?.GameObject.SetActive(false);
            cell.Count?.GameObject.SetActive(false);
            cell.Badge?.GameObject.SetActive(false);
        }

        if (panel.NameText is { } name)
        {
            // The cast drops the fraction before the cap applies: a Size of 15 gives 19, or
            // NameSizeCap if that is smaller.
            name.ResizeTextMaxSize = Math.Min((int)(1.3f * Size), panel.NameSizeCap);
            name.Value = it.StatsItem is { } st && st.Improvement.GetValue() > 0 ? it.Name + " +" + Num(st.Improvement.GetValue()) : it.Name;
        }

        if (panel.Description is { } description)
        {
            description.ResizeTextMaxSize = Math.Min(Size, panel.DescriptionSizeCap);
            description.Value = DescriptionsItem(it);
        }

        if (panel.SecondDescription is { } second)
        {
            second.ResizeTextMaxSize = Math.Min(Size, panel.SecondSizeCap);
            second.Value = it.Descriptions;
        }
    }

    /// <summary>
    /// Fills one item cell. <paramref name="c"/>: −1 no count text, 0 the units held in the inventory, any
    /// other value that number. The count shows only for stacked items.
    /// </summary>
    public static void LoadCall(ItemCell Call, Item it, int c)
    {
        ArgumentNullException.ThrowIfNull(Call);
        ArgumentNullException.ThrowIfNull(it);
        Call.Item = it;
        if (Call.Background is { } background)
        {
            background.Color = it.Rarity;
        }

        if (Call.Picture is { } picture)
        {
            picture.Sprite = it.Sprite;
            // ClearCall may have left this picture transparent, so the colour must be restored
            // together with the sprite.
            picture.Color = Color.White;
        }

        // Cells are reused, so a highlight left from the previous item is removed here.
        Call.Selection?.SetActive(false);
        if (Call.Count is { } count)
        {
            count.GameObject.SetActive(it.IsStacked);
            // Zero is a request to look up the inventory, not a quantity: c = 5 prints 5, while c
            // = 0 prints what Inventory.Count finds under the item's key.
            count.Value = !it.IsStacked || c == -1 ? string.Empty : Num(c != 0 ? c : Inventory.Count(it.GameObjectName));
        }

        if (Call.Improvement is { } improvement)
        {
            // True only when StatsItem is non-null, which is what allows the null-forgiving access
            // two lines below.
            bool improved = !it.IsStacked && it.Equip && it.StatsItem is { } st && st.Improvement.GetValue() > 0;
            improvement.GameObject.SetActive(improved);
            improvement.Value = improved ? "+" + Num(it.StatsItem!.Improvement.GetValue()) : string.Empty;
        }

        if (Call.Badge is { } badge)
        {
            // The pattern also proves baff non-null for the sprite access. Only food whose buff
            // has this type name shows a badge.
            bool fish = it.TypeItem == "еда" && it.baff is { typeName: "рыба" };
            badge.GameObject.SetActive(fish);
            if (fish)
            {
                badge.Sprite = it.baff!.img;
                badge.Color = Color.White;
            }
        }
    }

    /// <summary>Empties a cell: no picture (or <paramref name="def"/>), no count, no improvement, no badge.</summary>
    public static void ClearCall(ItemCell Call, Sprite? def)
    {
        ArgumentNullException.ThrowIfNull(Call);
        Call.Item = null;
        if (Call.Picture is { } picture)
        {
            picture.Sprite = def;
            // With no default sprite the picture becomes transparent rather than being
            // deactivated; LoadCall sets it back to white. Background and Selection are not
            // touched here.
            picture.Color = def is null ? Color.Clear : Color.White;
        }

        if (Call.Count is { } count)
        {
            count.Value = string.Empty;
            count.GameObject.SetActive(false);
        }

        if (Call.Improvement is { } improvement)
        {
            improvement.Value = string.Empty;
        }

        Call.Badge?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Creates the cells <paramref name="offSet"/> to <paramref name="count"/> − 1 from a template, rows of at most
    /// <paramref name="MaxCallInLenght"/> going down from the template's place, and writes the scroll limits.
    /// </summary>
    public static void CreatedInventory(int count, int MaxCallInLenght, List<GameObject> ObjectCall, GameObject CallObject, Transform Canvas, float[] Scroll, int offSet)
    {
        ArgumentNullException.ThrowIfNull(CallObject);
        var template = Rect(CallObject);
        // Rows start at the template's own X. New cells are appended, so list positions match cell
        // numbers only if the list already holds offSet cells.
        Created(count, MaxCallInLenght, ObjectCall, CallObject, Canvas, Scroll, offSet, template.AnchoredPosition.X, template.AnchoredPosition);
    }

    /// <summary>As <see cref="CreatedInventory"/> from index 0, with the first row centred on the template.</summary>
    public static void CreatedCanvas_OfCenter(int count, int MaxCallInLenght, List<GameObject> ObjectCall, GameObject CallObject, Transform Canvas, float[] Scroll)
    {
        ArgumentNullException.ThrowIfNull(CallObject);
        var template = Rect(CallObject);
        float w = template.Rect.Width;
        // Integer division, measured around x = 0 and not the template's X. With 100-wide cells, 5
        // columns start at -210 and run to 210; 4 columns also start at -210, which puts the third
        // cell at 0.
        float x0 = -CellStep * w * (Math.Min(MaxCallInLenght, count) / 2);
        Created(count, MaxCallInLenght, ObjectCall, CallObject, Canvas, Scroll, 0, x0, template.AnchoredPosition);
    }

    /// <summary>Places cells that already exist (from <paramref name="offSet"/> on) in rows below the first one's place.</summary>
    public static void CreatedPosition_ScrollView(int count, int MaxCallInLenght, List<GameObject> ObjectCall, float[] Scroll, int offSet)
    {
        ArgumentNullException.ThrowIfNull(ObjectCall);
        CheckScroll(Scroll);
        int max = Math.Max(1, MaxCallInLenght);
        // Clipped to the list, so a count larger than the number of existing cells is harmless.
        int last = Math.Min(count, ObjectCall.Count);
        // With nothing to place, the method leaves before writing Scroll, and the caller's old
        // limits remain.
        if (offSet < 0 || offSet >= last)
        {
            return;
        }

        // Size and place are read before the loop because the loop moves this cell too. A second
        // call would start from the moved place.
        var first = Rect(ObjectCall[offSet]);
        float w = first.Rect.Width;
        float h = first.Rect.Height;
        float x0 = first.AnchoredPosition.X;
        Scroll[0] = first.AnchoredPosition.Y;
        // The first row lands 1.15 cell heights below where the first cell stood: from Y = 0 with
        // height 100, at -115.
        float y0 = first.AnchoredPosition.Y - 1.15f * h;
        int rows = 0;
        float x = x0;
        float y = y0;
        for (int i = offSet; i < last; i++)
        {
            int n = i - offSet;
            if (n == 0)
            {
                rows = 1;
            }
            else if (n % max == 0)
            {
                x = x0;
                y += y0 - 0.1f * h;
                rows++;
            }
            else
            {
                x += CellStep * w;
            }

            Rect(ObjectCall[i]).AnchoredPosition = new Vector2(x, y);
        }

        // Three rows of slack are added: 2 rows of height 100 give 500.
        Scroll[1] = h * (rows + 3);
    }

    private static void Created(int count, int max, List<GameObject> cells, GameObject template, Transform parent, float[] scroll, int offSet, float x0, Vector2 origin)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(parent);
        CheckScroll(scroll);
        // Keeps the modulo below from dividing by zero; a limit of zero or less becomes a single
        // column.
        max = Math.Max(1, max);
        var rect = Rect(template);
        float w = rect.Rect.Width;
        float h = rect.Rect.Height;
        float y0 = origin.Y;
        scroll[0] = 0.1f * y0;
        float x = x0;
        float y = y0;
        int rows = 0;
        // A negative offset counts as 0, both here and in n, so the first cell created always
        // opens a row.
        for (int i = Math.Max(0, offSet); i < count; i++)
        {
            int n = i - Math.Max(0, offSet);
            if (n == 0)
            {
                rows = 1;
            }
            else if (n % max == 0)
            {
                // Each new row steps down by y0 − h/2 from the previous one.
                x = x0;
                // The step depends on the template's Y: with y0 = -60 and h = 100 it is -110, so
                // rows sit at -60, -170 and -280.
                y += y0 - 0.5f * h;
                rows++;
            }
            else
            {
                x += CellStep * w;
                scroll[1] = h * (rows + 3);
            }

            var cell = Instantiate(template, parent);
            // The copy is switched on explicitly, so the template itself can stay inactive.
            cell.SetActive(true);
            Rect(cell).AnchoredPosition = new Vector2(x, y);
            cells.Add(cell);
        }

        // The loop writes this limit only for a cell that is not first in its row, so a single
        // column or a lone last cell needs this step. Seven cells in rows of 3 with h = 100 leave
        // 500 after the loop, raised here to 600. A larger existing value is kept, and nothing
        // changes if no cell was created.
        if (rows > 0 && scroll[1] < h * (rows + 3))
        {
            scroll[1] = h * (rows + 3);
        }
    }

    /// <summary>
    /// Layout needs an anchored position and a size, so an object without a RectTransform is
    /// rejected with its name in the message.
    /// </summary>
    private static RectTransform Rect(GameObject go) =>
        go.Transform as RectTransform ?? throw new ArgumentException($"\"{go.Name}\" is not an interface element");

    /// <summary>
    /// Run before any cell is created or moved, so a bad array cannot leave a half-built grid.
    /// </summary>
    private static void CheckScroll(float[] scroll)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        if (scroll.Length < 2)
        {
            throw new ArgumentException("two scroll limits expected", nameof(scroll));
        }
    }

    /// <summary>
    /// Expects value to include the bonus already and splits it for display: 57 with a bonus of 7
    /// prints 50 (+7). Totals of zero or less print no line at all.
    /// </summary>
    private static void Improved(StringBuilder sb, string label, int value, int bonus)
    {
        if (value <= 0)
        {
            return;
        }

        sb.Append(label).Append(':');
        if (bonus != 0)
        {
            sb.Append(Num(value - bonus)).Append(" (<color=green>+").Append(Num(bonus)).Append("</color>)\n");
        }
        else
        {
            sb.Append(Num(value)).Append('\n');
        }
    }

    private static void Plain(StringBuilder sb, string label, int value)
    {
        if (value > 0)
        {
            sb.Append(label).Append(':').Append(Num(value)).Append('\n');
        }
    }

    /// <summary>
    /// Guards only the upper end, as callers pass constant indexes; a label missing from a short
    /// table leaves the number without a caption.
    /// </summary>
    private static string Label(string[] labels, int index) => index < labels.Length ? labels[index] : string.Empty;

    /// <summary>
    /// Invariant culture keeps the digits and sign the same whatever the system's regional
    /// settings.
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
