using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Shops;

/// <summary>A rune of the improvement animation: it drifts from the centre to its target and is gone after three seconds.</summary>
public sealed class RandomFlyObject : Component
{
    public const double LifeSeconds = 3;

    public Image? Image;
    public Vector2 Target;
    public float speed;

    private double _born;

    public void Launch(Sprite? picture, Vector2 from, Vector2 target)
    {
        Image ??= GetComponent<Image>();
        Image?.Sprite = picture;
        Target = target;
        speed = Math.Max(0.025f * Extension.Size, 0.25f);
        _born = Time.UnscaledTime;
        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = from;
        }
    }

    public override void Update()
    {
        if (Time.UnscaledTime - _born >= LifeSeconds)
        {
            Destroy(GameObject);
            return;
        }

        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = PanelImprovement.StepTowards(rect.AnchoredPosition, Target, speed);
        }
    }
}
