namespace Duskvale.Game.World;

/// <summary>A gatherable node (ore, tree) of the location.</summary>
public interface ILocationResource
{
    /// <summary>Identifier within the location, from 1.</summary>
    int ID { get; set; }

    /// <summary>Prepares its look and texts before the server's state is applied.</summary>
    void LoadState();

    /// <summary>Shown as gathered.</summary>
    void SetLoot();

    /// <summary>Grown back, available again.</summary>
    void Respawn();
}
