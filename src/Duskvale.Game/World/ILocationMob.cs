namespace Duskvale.Game.World;

/// <summary>A monster of the location as the loading and the server's answers see it.</summary>
public interface ILocationMob
{
    /// <summary>Identifier within the location; the loading gives child i the identifier i.</summary>
    int ID { get; set; }

    /// <summary>Initialises itself from its authored statistics.</summary>
    void LoadScene();

    /// <summary>The monster is dead on the server: hide it.</summary>
    void Disable();

    /// <summary>The server revived it: back at its place with full health.</summary>
    void Respawn();
}
