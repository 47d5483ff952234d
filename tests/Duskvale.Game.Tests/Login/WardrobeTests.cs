/*
 * Checks the wardrobe on objects built by hand, without a scene or a client. One test opens a
 * wardrobe twice and inspects the cells it made from the templates of the hero's class; the other
 * calls LoadTexts on a single cell. Both depend on the statics for hero class, worn skin and
 * language, which the constructor sets and Dispose puts back.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;

namespace Duskvale.Game.Tests.Login;

/// <summary>The wardrobe's cells: made from the hero's class list, set up, stacked, and made afresh on each opening.</summary>
[Collection("statics")]
public sealed class WardrobeTests : IDisposable
{
    /// <summary>
    /// The field is initialised before the constructor body runs, so the language set there is not
    /// undone by the runner's own reset.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public WardrobeTests()
    {
        StatsHero.Reset();
        HERO.EquipSkin = null;
        Extension.Language = 1;
    }

    public void Dispose()
    {
        HERO.EquipSkin = null;
        StatsHero.Reset();
        Extension.Language = 0;
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Builds a template cell, left inactive. Its parts are only listed in Objects and not parented
    /// to it, so finding one under a made cell shows that the wardrobe put it there.
    /// </summary>
    private static GameObject Cell(string name, float height, string ru, string en, params GameObject[] parts)
    {
        var cell = new GameObject(name);
        var rect = cell.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300f, height);
        rect.AnchoredPosition = new Vector2(12f, -50f);
        var label = new GameObject("Label");
        label.Transform.SetParent(cell.Transform);
        var settings = cell.AddComponent<WardrobeCellSettings>();
        settings.Name = label.AddComponent<Text>();
        settings.LanguageName = [ru, en];
        settings.Objects = [.. parts];
        cell.SetActive(false);
        return cell;
    }

    [Fact]
    public void Opening_makes_the_cells_of_the_heros_class_stacked_below_each_other()
    {
        StatsHero.Class = new SecureInt(2);
        var badge = new GameObject("Badge");
        var inner = Cell("Inner", 20f, "Значок", "Badge");
        // Cell returns its object inactive; the inner one is switched on so that only the badge
        // around it is hidden.
        inner.SetActive(true);
        inner.Transform.SetParent(badge.Transform);
        badge.SetActive(false);
        var wardrobe = new GameObject("Wardrobe").AddComponent<Wardrobe>();
        wardrobe.Canvas = new GameObject("Content").AddComponent<RectTransform>();
        wardrobe.StartCreate_0 = [Cell("Wrong", 10f, "Не тот", "Wrong class")];
        wardrobe.StartCreate_2 = [Cell("A", 100f, "Тень", "Shadow", badge), Cell("B", 50f, "Вор", "Thief"), Cell("C", 100f, "Плут", "Rogue")];

        wardrobe.Open();
        _runner.Step();
        // The second opening must replace the first one's cells: three are expected, not six. The
        // frame after it lets the removal take effect.
        wardrobe.Open();
        _runner.Step();

        var cells = wardrobe.Canvas.GameObject.Transform;
        Assert.Equal(3, wardrobe.Instatiate.Count);
        Assert.Equal(3, Enumerable.Range(0, cells.ChildCount).Count(i => !cells.GetChild(i).GameObject.IsDestroyed));
        // The templates all sit at -50, so the lower positions come from stacking. Both steps are
        // 90, as the neighbouring heights, 100 with 50 and 50 with 100, add up to the same.
        Assert.Equal([-50f, -140f, -230f], wardrobe.Instatiate.Select(c => ((RectTransform)c.Transform).AnchoredPosition.Y));
        Assert.All(wardrobe.Instatiate, c => Assert.Equal(12f, ((RectTransform)c.Transform).AnchoredPosition.X));
        Assert.Equal([-5f, 600f], wardrobe.scroll);
        Assert.Equal(["Shadow", "Thief", "Rogue"], wardrobe.Instatiate.Select(c => c.GetComponent<WardrobeCellSettings>()!.Name!.Value));
        // A copy's name may carry an ending, hence StartsWith, and inactive objects are searched
        // as well. Single also fails if the badge was added twice. Its nested cell must have
        // received the wardrobe and its text like an outer one.
        var made = wardrobe.Instatiate[0].GetComponentsInChildren<WardrobeCellSettings>(includeInactive: true).Single(s => s.GameObject.Name.StartsWith("Inner", StringComparison.Ordinal));
        Assert.Same(wardrobe, made.objectSend);
        Assert.Equal("Badge", made.Name!.Value);
    }

    /// <summary>
    /// A worn value of -1 means no skin is worn at all, and 0 means a different one than the cell's
    /// skin with ID 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Рыцарь ночи", "Надет")]
    [InlineData(1, 1, "Knight of the night", "Worn")]
    [InlineData(1, 0, "Knight of the night", "")]
    [InlineData(1, -1, "Knight of the night", "")]
    public void A_skin_cell_shows_the_skins_name_and_marks_it_when_worn(int language, int worn, string name, string note)
    {
        Extension.Language = language;
        var skin = new GameObject("Skin").AddComponent<Skin>();
        skin.ID = 1;
        skin.LanguageName = ["Рыцарь ночи", "Knight of the night"];
        if (worn >= 0)
        {
            // The worn skin is a separate object from the cell's, so the mark has to come from
            // equal IDs and not from the same reference.
            var on = new GameObject("Worn").AddComponent<Skin>();
            on.ID = worn;
            HERO.EquipSkin = on;
        }

        var cell = new GameObject("Cell");
        var settings = cell.AddComponent<WardrobeCellSettings>();
        settings.Name = new GameObject("Name").AddComponent<Text>();
        settings.Description = new GameObject("Note").AddComponent<Text>();
        settings.skin = skin;
        settings.objectSend = new GameObject("Wardrobe").AddComponent<Wardrobe>();
        settings.objectSend.LanguageWorn = ["Надет", "Worn"];

        settings.LoadTexts();

        Assert.Equal(name, settings.Name.Value);
        Assert.Equal(note, settings.Description.Value);
    }
}
