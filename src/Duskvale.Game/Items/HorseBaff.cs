using Duskvale.Game.Hero;

namespace Duskvale.Game.Items;

/// <summary>The riding speed of a mount item.</summary>
[Serializable]
public sealed class HorseBaff
{
    /// <summary>Authored speed in hundredths of a unit per second.</summary>
    public int LoadSpeed;

    public SecureInt Speed;
}
