/*
 * Compares the hero's distance in the XY plane with two thresholds: the touching one switches the
 * collider, the showing one switches picture, label and animator together. Update does this while
 * the hero moves; GeneralFovNPC calls Distance from outside and uses Enable and Disable to switch
 * the component along with its visuals.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Quests;

/// <summary>Hides an NPC far from the hero and lets the hero touch it only when near.</summary>
public sealed class FovNPC : Component
{
    /// <summary>0 the showing distance, 1 the touching distance.</summary>
    public float[] controllDist = [10f, 2f];

    public Animator? anim;

    /// <summary>The NPC's touch area.</summary>
    public Collider2D? col;

    /// <summary>The NPC's picture and label.</summary>
    public SpriteRenderer? picture;

    public WorldLabel? label;

    public bool IsDisable;

    /// <summary>
    /// A null or empty array falls back to 10.
    /// </summary>
    public float ShowDistance => controllDist is { Length: > 0 } d ? d[0] : 10f;

    public float TouchDistance => controllDist is { Length: > 1 } d ? d[1] : 2f;

    public void Enable()
    {
        IsDisable = false;
        Enabled = true;
        Picture(true);
    }

    public void Disable()
    {
        IsDisable = true;
        Picture(false);
        Enabled = false;
    }

    public override void Update()
    {
        // While the hero stands still the last result is kept, but the first pass measures
        // regardless, so the initial state is set without any movement.
        if (!ControllerPlayer.IMove && !_first)
        {
            return;
        }

        _first = false;
        var d = Distance();
        if (col != null)
        {
            col.Enabled = d < TouchDistance;
        }

        Picture(d < ShowDistance);
    }

    private bool _first = true;

    internal float Distance()
    {
        var hero = ControllerPlayer.MePos;
        var at = Transform.Position;
        return Vector2.Distance(new Vector2(hero.X, hero.Y), new Vector2(at.X, at.Y));
    }

    private void Picture(bool on)
    {
        // Each part is written only when its state differs, so repeating the same value changes
        // nothing.
        if (picture != null && picture.Enabled != on)
        {
            picture.Enabled = on;
        }

        if (label != null && label.Enabled != on)
        {
            label.Enabled = on;
        }

        if (anim != null && anim.Enabled != on)
        {
            anim.Enabled = on;
        }
    }
}
