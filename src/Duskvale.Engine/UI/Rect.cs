using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside on the low side only, so neighbouring rectangles never both claim a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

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

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
