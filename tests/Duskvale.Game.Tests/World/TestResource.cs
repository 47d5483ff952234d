/*
 * Test double for a gathering node: loot sets the Gathered flag and respawn clears it, while the
 * game object itself stays as it was.
 */
using Duskvale.Engine;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>A gathering node that records its state.</summary>
public sealed class TestResource : Component, ILocationResource
{
    public int ID { get; set; }

    public bool Gathered { get; private set; }

    public bool Prepared { get; private set; }

    public void LoadState() => Prepared = true;

    public void SetLoot() => Gathered = true;

    public void Respawn() => Gathered = false;
}
