/*
 * Runs one gathering at a time from ControllerPlayer's events. A stay in a tagged area sets _node;
 * the action press copies it to _running and starts the action bar, which gets End_Loot by name to
 * call when it is full. BlockMove is held from the press until End_Loot, which hands over to
 * Mining.Loot for the state, level and energy checks.
 */
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Skills;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Professions;

/// <summary>
/// The hero's side of gathering: standing at an available node offers "добыча" on the action button;
/// pressing it runs the action bar for the node's time with the hero held still, then the node's Loot.
/// </summary>
public sealed class Gathering : Component
{
    public const string TreeTag = "Loot_Tree";
    public const string OreTag = "Loot_Ore";

    private const int TreePicture = 5;
    private const int OrePicture = 6;

    /// <summary>
    /// The node in reach. _running is kept apart, so leaving the area does not drop the target of a
    /// bar already started.
    /// </summary>
    private Mining? _node;
    private Mining? _running;

    public override void Start()
    {
        ControllerPlayer.AreaStay.Add(OnAreaStay);
        ControllerPlayer.AreaLeft.Add(OnAreaLeft);
        ControllerPlayer.ActionPressed.Add(OnAction);
    }

    public override void OnDestroy()
    {
        ControllerPlayer.AreaStay.Remove(OnAreaStay);
        ControllerPlayer.AreaLeft.Remove(OnAreaLeft);
        ControllerPlayer.ActionPressed.Remove(OnAction);
    }

    /// <summary>The action bar is full.</summary>
    public void End_Loot()
    {
        // Cleared before Loot so that stay events count again: the button goes back to attack, and
        // a node still available offers gathering at its next stay event.
        var node = _running;
        _running = null;
        ControllerPlayer.BlockMove = false;
        if (ControllerPlayer.instance is { } hero)
        {
            hero.LoadType(ControllerPlayer.ActionAttack, 0);
        }

        if (node is { IsDestroyed: false })
        {
            node.Loot();
        }
    }

    private void OnAreaStay(ControllerPlayer hero, Collider2D col)
    {
        // While a bar runs, stay events change neither _node nor the button.
        if (col.Tag is not (TreeTag or OreTag) || _running != null)
        {
            return;
        }

        if (col.GetComponentInParent<Mining>() is not { State: true } node)
        {
            return;
        }

        _node = node;
        if (hero.BTN_Type != ControllerPlayer.ActionLoot)
        {
            hero.LoadType(ControllerPlayer.ActionLoot, col.Tag == TreeTag ? TreePicture : OrePicture);
        }
    }

    private void OnAreaLeft(ControllerPlayer hero, Collider2D col)
    {
        // Leaving one node after reaching another keeps the newer one.
        if (col.Tag is TreeTag or OreTag && col.GetComponentInParent<Mining>() == _node)
        {
            _node = null;
        }
    }

    private void OnAction(ControllerPlayer hero, string action)
    {
        if (action != ControllerPlayer.ActionLoot || _node is not { IsDestroyed: false, State: true } node)
        {
            return;
        }

        if (BattleComponent.startAttack || EventSkill.UseSkill is { IsDestroyed: false } || ControllerPlayer.horse)
        {
            return;
        }

        if (WaitingForAction.action is not { IsDestroyed: false } bar)
        {
            Log.Error("Gathering: no action bar");
            return;
        }

        // The node's own time wins, then a parent's, then one second.
        var time = node.GetComponent<TimeWaitAction>()?.Time ?? node.GetComponentInParent<TimeWaitAction>()?.Time ?? 1f;
        // On a refusal _running and BlockMove must stay unset, since here only End_Loot releases
        // them.
        if (!bar.StartAction(GameObject, nameof(End_Loot), time))
        {
            MessageNotification.Post(Extension._Language.WaitingForAction, "#FFFFFF");
            return;
        }

        _running = node;
        ControllerPlayer.BlockMove = true;
    }
}
