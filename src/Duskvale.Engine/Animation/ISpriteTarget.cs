using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Animation;

/// <summary>A component that shows one sprite, which an <see cref="Animator"/> on the same object drives.</summary>
public interface ISpriteTarget
{
    /// <summary>The sprite shown now.</summary>
    Sprite? Sprite { get; set; }
}
