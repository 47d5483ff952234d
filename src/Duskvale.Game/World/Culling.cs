using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;

namespace Duskvale.Game.World;

/// <summary>The rule the scenery follows: far from the hero its body is hidden, near it its touch area works.</summary>
internal static class Culling
{
    /// <summary>The hero's distance in the plane.</summary>
    public static float Distance(Transform transform)
    {
        var hero = ControllerPlayer.MePos;
        var at = transform.Position;
        return Vector2.Distance(new Vector2(hero.X, hero.Y), new Vector2(at.X, at.Y));
    }

    /// <summary>
    /// Beyond the touching distance: touch area off, the near part hidden, the body shown up to the showing distance;
    /// within it: touch area on and the near part shown, and the body too, for an object woken with the hero already
    /// beside it would otherwise stay hidden.
    /// </summary>
    public static void Apply(float d, float show, float touch, Collider2D? col, GameObject? body, GameObject? near)
    {
        if (d > touch)
        {
            Switch(col, false);
            Show(near, false);
            Show(body, d <= show);
        }
        else
        {
            Switch(col, true);
            Show(near, true);
            Show(body, d <= show);
        }
    }

    public static void Show(GameObject? part, bool on)
    {
        if (part != null && part.ActiveSelf != on)
        {
            part.SetActive(on);
        }
    }

    public static void Switch(Component? component, bool on)
    {
        if (component != null && component.Enabled != on)
        {
            component.Enabled = on;
        }
    }

    public static float Entry(float[]? distances, int index, float fallback) =>
        distances is not null && distances.Length > index ? distances[index] : fallback;

    public static GameObject? Part(List<GameObject?> parts, int index) => index < parts.Count ? parts[index] : null;
}
