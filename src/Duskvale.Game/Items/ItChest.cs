using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.Items;

/// <summary>The chest part of a chest item: its possible contents as the server last listed them, and its looks.</summary>
[Serializable]
public sealed class ItChest
{
    public List<Item> items = [];

    /// <summary>Units of each possible content, parallel to <see cref="items"/>.</summary>
    public List<int> Num = [];

    public AnimationSet? animator;

    public Sprite? sprite;
}
