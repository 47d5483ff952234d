using Duskvale.Engine;

namespace Duskvale.Game.Quests;

/// <summary>A waypoint of an NPC's way: where to walk on to.</summary>
public sealed class SetNewPosWalk : Component
{
    public Transform? NextPos;
}
