using Duskvale.Engine;
using Duskvale.Engine.Physics;

namespace Duskvale.Game.Hero;

// What the hero leaves to the subsystems that own the other actions and areas (dialogue, fishing, travel,
// gathering, shops, chests, the world map). Each adds its handlers from its own code; every handler of a
// list is called, in the order added, and decides from the tag or action whether the call is its own.
public sealed partial class ControllerPlayer
{
    /// <summary>The hero entered a trigger area (every tag).</summary>
    public static readonly HandlerList<ControllerPlayer, Collider2D> AreaEntered = new("Hero area entered");

    /// <summary>The hero stands in a trigger area whose tag the hero does not handle itself; called every physics step.</summary>
    public static readonly HandlerList<ControllerPlayer, Collider2D> AreaStay = new("Hero area stay");

    /// <summary>The hero left a trigger area (every tag), after the hero's own handling of it.</summary>
    public static readonly HandlerList<ControllerPlayer, Collider2D> AreaLeft = new("Hero area left");

    /// <summary>
    /// The action button was pressed with an action another subsystem runs: dialogue, fishing, travel,
    /// gathering or trade (<see cref="ActionDialog"/> .. <see cref="ActionTrade"/>); the argument is the action.
    /// </summary>
    public static readonly HandlerList<ControllerPlayer, string> ActionPressed = new("Hero action button");

    /// <summary>A tap on the world met a collider that is not a monster or a player; the point is <see cref="MP"/>.</summary>
    public static readonly HandlerList<ControllerPlayer, Collider2D> Tapped = new("Hero tap");

    /// <summary>A hero of level 50 or above asked the guardian (the argument, if still known) for the Krygos map.</summary>
    public static readonly HandlerList<ControllerPlayer, GameObject?> KrygosMapRequested = new("Hero Krygos map");

    // A runtime reset drops every object without its OnDestroy, so the handlers a dropped screen added would stay
    // and answer for it in the next run: a stale fishing or shop screen took the tap or the action first.
    static ControllerPlayer() => EngineRuntime.AddResetter(ClearHandlers);

    private static void ClearHandlers()
    {
        AreaEntered.Clear();
        AreaStay.Clear();
        AreaLeft.Clear();
        ActionPressed.Clear();
        Tapped.Clear();
        KrygosMapRequested.Clear();
    }
}
