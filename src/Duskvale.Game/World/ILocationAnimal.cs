namespace Duskvale.Game.World;

/// <summary>A wandering animal of the location.</summary>
public interface ILocationAnimal
{
    void LoadAnimal();
}
