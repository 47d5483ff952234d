using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Login;

/// <summary>The list of skins the hero's class can wear, one cell each, stacked in a scroll area.</summary>
public sealed class Wardrobe : Component
{
    public GameObject? Panel;

    /// <summary>Cell templates of the barbarian.</summary>
    public List<GameObject?> StartCreate_0 = [];

    /// <summary>Cell templates of the knight.</summary>
    public List<GameObject?> StartCreate_1 = [];

    /// <summary>Cell templates of the thief.</summary>
    public List<GameObject?> StartCreate_2 = [];

    /// <summary>Cell templates of the archer.</summary>
    public List<GameObject?> StartCreate_3 = [];

    /// <summary>Where the cells are created.</summary>
    public Transform? Canvas;

    /// <summary>The cells created by the last opening.</summary>
    public List<GameObject> Instatiate = [];

    /// <summary>The mark of the worn look, Russian at 0, English at 1.</summary>
    public string[] LanguageWorn = [];

    /// <summary>The scroll area's top and length.</summary>
    public float[] scroll = new float[2];

    /// <summary>Builds the cells of the hero's class afresh.</summary>
    public void Open()
    {
        foreach (var cell in Instatiate)
        {
            if (!cell.IsDestroyed)
            {
                GameObject.Destroy(cell);
            }
        }

        Instatiate = [];
        Panel?.SetActive(true);
        var templates = Templates(StatsHero.Class.GetValue());
        if (templates == null)
        {
            Log.Error($"Wardrobe: no cells for class {StatsHero.Class.GetValue()}");
            return;
        }

        foreach (var template in templates)
        {
            if (template == null)
            {
                continue;
            }

            var cell = GameObject.Instantiate(template, Canvas);
            cell.SetActive(true);
            Instatiate.Add(cell);
            if (cell.GetComponent<WardrobeCellSettings>() is not { } settings)
            {
                continue;
            }

            SetUp(settings);
            foreach (var part in settings.Objects)
            {
                if (part == null)
                {
                    continue;
                }

                var made = GameObject.Instantiate(part, cell.Transform);
                foreach (var inner in made.GetComponentsInChildren<WardrobeCellSettings>(includeInactive: true))
                {
                    SetUp(inner);
                }
            }
        }

        CreateCall();
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>Stacks the cells downwards from the first, each 0.6 of both heights below the one before.</summary>
    public void CreateCall()
    {
        RectTransform? previous = null;
        foreach (var cell in Instatiate)
        {
            if (cell.Transform is not RectTransform rect)
            {
                continue;
            }

            if (previous == null)
            {
                scroll[0] = rect.AnchoredPosition.Y / 10f;
                scroll[1] = rect.SizeDelta.Y * (Instatiate.Count + 3);
            }
            else
            {
                var y = previous.AnchoredPosition.Y - (0.6f * previous.SizeDelta.Y) - (0.6f * rect.SizeDelta.Y);
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            }

            previous = rect;
        }
    }

    /// <summary>What a tapped skin cell asks for; choosing a skin is not offered in the game.</summary>
    public void CheckSkin(WardrobeCellSettings cell)
    {
    }

    private List<GameObject?>? Templates(int heroClass) => heroClass switch
    {
        0 => StartCreate_0,
        1 => StartCreate_1,
        2 => StartCreate_2,
        3 => StartCreate_3,
        _ => null,
    };

    private void SetUp(WardrobeCellSettings settings)
    {
        settings.objectSend = this;
        settings.LoadTexts();
    }
}
