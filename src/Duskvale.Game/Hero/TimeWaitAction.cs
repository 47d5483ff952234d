using Duskvale.Engine;

namespace Duskvale.Game.Hero;

/// <summary>How long the timed action on this object takes (examining it, gathering at it), in seconds.</summary>
public sealed class TimeWaitAction : Component
{
    public float Time = 1f;
}
