using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>A piece of scenery the round-robin wakes when the hero comes within its showing distance and parks otherwise.</summary>
public interface IFovObject
{
    float ShowDistance { get; }

    Transform Transform { get; }

    bool Enabled { get; }

    void Enable();

    void Disable();
}
