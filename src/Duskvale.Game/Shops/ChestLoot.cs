using Duskvale.Engine;

namespace Duskvale.Game.Shops;

/// <summary>
/// What a chest item may hold, for the server, which rolls one content by weight when the chest is opened;
/// the client learns the list from the server's answer.
/// </summary>
public sealed class ChestLoot : Component
{
    /// <summary>Item asset paths.</summary>
    public List<string> items = [];

    public List<int> Num = [];

    public List<int> Weight = [];
}
