namespace Duskvale.Engine.Rendering;

/// <summary>A rectangle in texture pixels, top-left origin (as the picture file stores rows).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The first column right of the rectangle.</summary>
    public int Right => X + Width;

    /// <summary>The first row below the rectangle.</summary>
    public int Bottom => Y + Height;

    /// <summary>Whether the rectangle lies wholly inside a texture of this size.</summary>
    public bool FitsInside(int textureWidth, int textureHeight) =>
        X >= 0 && Y >= 0 && Width >= 0 && Height >= 0 && Right <= textureWidth && Bottom <= textureHeight;
}
