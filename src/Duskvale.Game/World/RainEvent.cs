using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>One rain drop: when its fall and splash are over it lands somewhere else in view.</summary>
public sealed class RainEvent : Component
{
    /// <summary>The spawner the drop belongs to.</summary>
    public SpawnRain? s;

    /// <summary>The drop's index in the spawner.</summary>
    public int i;

    /// <summary>The animation's last frame is over (its event).</summary>
    public void EndPlay() => s?.SetNewPos(i);
}
