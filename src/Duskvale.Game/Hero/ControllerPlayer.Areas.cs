/*
 * Translates the tag of a touched trigger into the hero's draw order, the target shown by
 * SliderEnemy, and the action button with its ObjectCheck. Entering only notifies handlers; the
 * hero's own state is applied while it stays in the area, so it is renewed on each stay call.
 * Leaving undoes that state by tag and then notifies handlers. Tags without a case in the stay
 * switch go to the AreaStay handlers.
 */
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Game.UI;

namespace Duskvale.Game.Hero;

// The trigger areas the hero enters, stands in and leaves: targets, draw order and the action button.
public sealed partial class ControllerPlayer
{
    /// <summary>Draws the hero behind an object that stands lower on the screen, in front of one higher up.</summary>
    public void SetLayer(Collider2D col)
    {
        // A collider without a sprite leaves the draw order alone.
        var sprite = SpriteOf(col);
        if (sprite == null || render == null)
        {
            return;
        }

        // ObjectLayer can supply another object whose height is compared, while the order and
        // colour still belong to the sprite found above.
        var reference = col.GetComponent<CheckSetLayer>()?.ObjectLayer ?? col.GameObject;
        // With the hero at Y 2 and an object at Y 1 with order 10, the hero gets order 8 and the
        // object turns half transparent. At equal heights the hero is drawn in front.
        if (reference.Transform.Position.Y < MePos.Y)
        {
            render.SortingOrder = sprite.SortingOrder - 2;
            sprite.Color = new Color(1f, 1f, 1f, 0.5f);
        }
        else
        {
            render.SortingOrder = sprite.SortingOrder + 2;
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        AreaEntered.Invoke(this, other);
    }

    public override void OnTriggerStay2D(Collider2D col)
    {
        switch (col.Tag)
        {
            case "Mob":
                // A dead monster is passed over, so it neither becomes the target nor changes the
                // button.
                if (MobOf(col) is { IsDead: false } mob)
                {
                    SetLayer(col);
                    SliderEnemy.instance?.NewTarget(mob);
                    if (BTN_Type != ActionAttack)
                    {
                        LoadType(ActionAttack, 0);
                    }
                }

                break;
            case "NPC":
                SetLayer(col);
                if (col.GetComponentInParent<INpcTarget>() is { } npc)
                {
                    SliderEnemy.instance?.NewTarget(npc);
                }

                break;
            case "Unit":
                if (col.GetComponentInParent<IUnitTarget>() is { } unit)
                {
                    SliderEnemy.instance?.NewTarget(unit);
                }

                break;
            case "SetLayer":
                SetLayer(col);
                break;
            case "Q_Check":
                // Assigned outside the type check, so walking from one examined object straight to
                // another updates the target even though the button already shows this action.
                ObjectCheck = col.GameObject;
                if (BTN_Type != ActionCheck)
                {
                    LoadType(ActionCheck, 4);
                }

                break;
            case "Guardian Of Krygos":
                ObjectCheck = col.GameObject;
                // The check keeps the picture from being set again on every stay call.
                if (BTN_Type != ActionKrygos)
                {
                    LoadType(ActionKrygos, 8);
                }

                break;
            default:
                AreaStay.Invoke(this, col);
                break;
        }
    }

    public override void OnTriggerExit2D(Collider2D col)
    {
        switch (col.Tag)
        {
            // Loot and shop tags have no stay case here, yet leaving them still resets the button
            // and the object.
            case "Q_Check":
            case "Loot_Tree":
            case "Loot_Ore":
            case "Shop":
            case "Guardian Of Krygos":
                LoadType(ActionAttack, 0);
                ObjectCheck = null;
                break;
            case "Mob":
                BodyOrderBack();
                // Death is not checked here, unlike in the stay case, so a monster that died in
                // the area is also dropped as target.
                if (MobOf(col) is { } mob)
                {
                    SliderEnemy.instance?.DeleteTargetMob(mob);
                }

                Opaque(col);
                break;
            case "NPC":
                Opaque(col);
                BodyOrderBack();
                LoadType(ActionAttack, 0);
                SliderEnemy.instance?.DeleteTarget();
                break;
            case "Unit":
                if (col.GetComponentInParent<IUnitTarget>() is { } unit)
                {
                    SliderEnemy.instance?.DeleteTargetUnit(unit);
                }

                Opaque(col);
                break;
            // Only the button is reset; ObjectCheck keeps its value.
            case "Fishing":
                LoadType(ActionAttack, 0);
                break;
            case "SetLayer":
                Opaque(col);
                BodyOrderBack();
                break;
        }

        // Runs after the switch, so a button type set by a handler is not overwritten by the
        // resets above.
        AreaLeft.Invoke(this, col);
    }

    /// <summary>
    /// Drops the offset SetLayer applied. If the hero still stands in another such area, its next
    /// stay call sets the order again.
    /// </summary>
    private void BodyOrderBack()
    {
        if (render != null)
        {
            render.SortingOrder = BodyOrder;
        }
    }

    private static IMobTarget? MobOf(Collider2D col) =>
        col.GetComponentInParent<IMobTarget>();

    /// <summary>
    /// SetLayer and Opaque both look the sprite up here, so the one that was faded is the one
    /// restored.
    /// </summary>
    private static SpriteRenderer? SpriteOf(Collider2D col) =>
        col.GetComponent<SpriteRenderer>() ?? col.GetComponentInParent<SpriteRenderer>();

    private static void Opaque(Collider2D col)
    {
        if (SpriteOf(col) is { } sprite)
        {
            // Replaces the whole colour, not just the transparency, so a tint would be lost too.
            sprite.Color = Color.White;
        }
    }
}
