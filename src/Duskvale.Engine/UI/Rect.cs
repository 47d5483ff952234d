using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>A rectangle between two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The left edge.</summary>
    public float XMin => X;
    /// <summary>The bottom edge.</summary>
    public float YMin => Y;
    /// <summary>The right edge.</summary>
    public float XMax => X + Width;
    /// <summary>The top edge.</summary>
    public float YMax => Y + Height;
    /// <summary>The lower-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>The width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside on the low side only, so neighbouring rectangles never both claim a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>Whether the rectangles share an area (touching edges do not count).</summary>
    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>The common part; empty (zero size) when the two do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var xMin = MathF.Max(X, other.X);
        var yMin = MathF.Max(Y, other.Y);
        var xMax = MathF.Min(XMax, other.XMax);
        var yMax = MathF.Min(YMax, other.YMax);
        return xMax <= xMin || yMax <= yMin ? new Rect(xMin, yMin, 0, 0) : MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Whether the rectangle has no area.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
