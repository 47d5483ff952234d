namespace Duskvale.Engine.Rendering;

/// <summary>
/// A 2D light. Without any enabled global light the world is drawn unlit (full brightness); with one, the
/// world is multiplied by the global level plus the point lights around each spot.
/// </summary>
public sealed class Light2D : Component, IRenderListMember
{
    /// <summary>Whether the light is a point light or lights the whole scene.</summary>
    public LightType2D LightType = LightType2D.Point;

    /// <summary>The light's colour.</summary>
    public Color Color = Color.White;

    /// <summary>How strong the light is; 1 is full.</summary>
    public float Intensity = 1f;

    /// <summary>World units; full light inside.</summary>
    public float InnerRadius = 0.5f;

    /// <summary>World units; no light beyond.</summary>
    public float OuterRadius = 3f;

    /// <summary>Every enabled light, in the order they were enabled.</summary>
    public static RenderList<Light2D> All { get; } = new();

    int IRenderListMember.ListIndex { get; set; } = -1;

    /// <summary>True when some enabled global light exists, so a lighting pass is needed.</summary>
    public static bool HasGlobalLight
    {
        get
        {
            foreach (var light in All.Items)
            {
                if (light.LightType == LightType2D.Global)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Sum of the enabled global lights' colour × intensity (white when there are none).</summary>
    public static Color GlobalLevel
    {
        get
        {
            float r = 0, g = 0, b = 0;
            var any = false;
            foreach (var light in All.Items)
            {
                if (light.LightType != LightType2D.Global)
                {
                    continue;
                }

                any = true;
                var k = MathF.Max(0f, light.Intensity);
                r += light.Color.R * k;
                g += light.Color.G * k;
                b += light.Color.B * k;
            }

            return any ? new Color(MathF.Min(r, 1f), MathF.Min(g, 1f), MathF.Min(b, 1f)) : Color.White;
        }
    }

    /// <inheritdoc />
    public override void OnEnable() => All.Add(this);

    /// <inheritdoc />
    public override void OnDisable() => All.Remove(this);

    /// <inheritdoc />
    public override void OnDestroy() => All.Remove(this);
}
