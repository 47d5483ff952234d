using System.Numerics;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// A sprite (or, without one, a plain colour) drawn in the rectangle: stretched, nine-sliced, or filled
/// by an amount (bars, reload overlays).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Most vertices <see cref="GetFillPolygon"/> writes.</summary>
    public const int MaxFillVertices = 8;

    /// <summary>Canvas units per sprite pixel at pixels-per-unit 100, the reference for borders and native size.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type = ImageType.Simple;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private float pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite drawn; nothing is drawn while it is null.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Whether the sprite is drawn whole, nine-sliced, tiled or filled.</summary>
    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    /// <summary>How a filled image shows its fill amount.</summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Which edge or corner the fill starts from; meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Scales the sprite's pixels per unit for sliced and tiled drawing.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value;
    }

    /// <summary>Canvas units per sprite pixel for nine-slice borders.</summary>
    public float BorderScale =>
        sprite == null || pixelsPerUnitMultiplier <= 0 ? 1f : ReferencePixelsPerUnit / sprite.PixelsPerUnit / pixelsPerUnitMultiplier;

    /// <summary>True when the fill is a sweep drawn by <see cref="GetFillPolygon"/> rather than a quad.</summary>
    public bool IsRadialFill => type == ImageType.Filled && fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;

    /// <summary>The rectangle the sprite occupies in canvas units (narrowed to the sprite's aspect when preserved).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.CanvasRect;
            if (!preserveAspect || sprite == null || type == ImageType.Sliced || sprite.Rect.Height == 0 || r.Height <= 0)
            {
                return r;
            }

            var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
            var c = r.Center;
            return r.Width / r.Height > aspect
                ? new Rect(c.X - r.Height * aspect * 0.5f, r.Y, r.Height * aspect, r.Height)
                : new Rect(r.X, c.Y - r.Width / aspect * 0.5f, r.Width, r.Width / aspect);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null)
        {
            return;
        }

        var k = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        RectTransform.SizeDelta = new Vector2(sprite.Rect.Width * k, sprite.Rect.Height * k);
    }

    /// <summary>
    /// The quad to draw for simple and linear-filled images: its canvas rectangle and the part of the
    /// sprite it shows (0..1, origin bottom-left). False when nothing is to be drawn (empty fill or radial).
    /// </summary>
    public bool GetFillQuad(out Rect rect, out Rect uv)
    {
        var r = DrawRect;
        rect = r;
        uv = new Rect(0, 0, 1, 1);
        if (type != ImageType.Filled)
        {
            return true;
        }

        var f = fillAmount;
        if (f <= 0 || IsRadialFill)
        {
            return false;
        }

        if (fillMethod == FillMethod.Horizontal)
        {
            var from = fillOrigin == 1 ? 1 - f : 0;
            rect = new Rect(r.X + r.Width * from, r.Y, r.Width * f, r.Height);
            uv = new Rect(from, 0, f, 1);
        }
        else
        {
            var from = fillOrigin == 1 ? 1 - f : 0;
            rect = new Rect(r.X, r.Y + r.Height * from, r.Width, r.Height * f);
            uv = new Rect(0, from, 1, f);
        }

        return true;
    }

    /// <summary>
    /// The radial fill as a triangle fan (first vertex the centre) in canvas units, with each vertex's place
    /// on the sprite (0..1, origin bottom-left). Returns the vertex count, 0 when nothing is filled.
    /// </summary>
    public int GetFillPolygon(Span<Vector2> positions, Span<Vector2> uvs)
    {
        if (!IsRadialFill || fillAmount <= 0 || positions.Length < MaxFillVertices || uvs.Length < MaxFillVertices)
        {
            return 0;
        }

        var r = DrawRect;
        if (r.IsEmpty)
        {
            return 0;
        }

        var origin = ((fillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float start;
        float range;
        var sign = fillClockwise ? -1f : 1f;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                {
                    centre = origin switch
                    {
                        0 => new Vector2(r.XMin, r.YMin),
                        1 => new Vector2(r.XMin, r.YMax),
                        2 => new Vector2(r.XMax, r.YMax),
                        _ => new Vector2(r.XMax, r.YMin),
                    };
                    var inward = origin switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                    start = inward - sign * 45f;
                    range = 90f;
                    break;
                }
            case FillMethod.Radial180:
                {
                    centre = origin switch
                    {
                        0 => new Vector2(r.Center.X, r.YMin),
                        1 => new Vector2(r.XMin, r.Center.Y),
                        2 => new Vector2(r.Center.X, r.YMax),
                        _ => new Vector2(r.XMax, r.Center.Y),
                    };
                    var inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                    start = inward - sign * 90f;
                    range = 180f;
                    break;
                }
            default:
                centre = r.Center;
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }

        var sweep = range * fillAmount;
        var n = 0;
        positions[n++] = centre;
        positions[n++] = Boundary(r, centre, start);

        // Corners strictly inside the sweep, in sweep order.
        Span<float> progress = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var count = 0;
        Span<Vector2> all = [new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax)];
        foreach (var corner in all)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var p = Wrap360((angle - start) * sign);
            if (p > 1e-3f && p < sweep - 1e-3f)
            {
                var k = count++;
                while (k > 0 && progress[k - 1] > p)
                {
                    progress[k] = progress[k - 1];
                    corners[k] = corners[k - 1];
                    k--;
                }

                progress[k] = p;
                corners[k] = corner;
            }
        }

        for (var i = 0; i < count; i++)
        {
            positions[n++] = corners[i];
        }

        positions[n++] = Boundary(r, centre, start + sign * sweep);
        for (var i = 0; i < n; i++)
        {
            uvs[i] = (positions[i] - r.Min) / r.Size;
        }

        return n;
    }

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    // Where a ray from the centre at this angle leaves the rectangle.
    private static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.PositiveInfinity;
        if (dir.X > 1e-6f)
        {
            t = MathF.Min(t, (r.XMax - c.X) / dir.X);
        }
        else if (dir.X < -1e-6f)
        {
            t = MathF.Min(t, (r.XMin - c.X) / dir.X);
        }

        if (dir.Y > 1e-6f)
        {
            t = MathF.Min(t, (r.YMax - c.Y) / dir.Y);
        }
        else if (dir.Y < -1e-6f)
        {
            t = MathF.Min(t, (r.YMin - c.Y) / dir.Y);
        }

        if (!float.IsFinite(t))
        {
            t = 0;
        }

        var p = c + dir * t;
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }
}
