namespace Duskvale.Engine.Rendering;

/// <summary>Nine-slice border in pixels: the edges that keep their size when the picture stretches.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    /// <summary>Whether the sprite has no nine-slice border.</summary>
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
