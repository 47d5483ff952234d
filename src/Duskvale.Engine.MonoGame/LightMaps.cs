/*
 * Builds the lighting picture for one view by clearing a reused render target to the global light
 * and adding a scaled, tinted falloff picture for each visible point light. Falloff pictures are
 * generated on first use and cached by rounded inner/outer ratio. The returned target stays owned
 * here and the next Render overwrites or replaces it, so use it before then.
 */
using Duskvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// The light map: the global level everywhere plus a soft disc per point light, drawn into a target the
/// size of the view, later multiplied over the world.
/// </summary>
internal sealed class LightMaps
{
    private const int FalloffSize = 128;
    private const int InnerSteps = 16;

    private readonly GraphicsDevice _device;
    private readonly Texture2D?[] _falloffs = new Texture2D?[InnerSteps + 1];
    private RenderTarget2D? _target;

    public LightMaps(GraphicsDevice device) => _device = device;

    /// <summary>
    /// Must be called outside another Begin/End pair on the batch; restore is bound again at the
    /// end, null meaning the back buffer.
    /// </summary>
    public RenderTarget2D Render(SpriteBatch batch, in WorldRenderer.View view, RenderTarget2D? restore)
    {
        var width = (int)(view.HalfWidth * 2f);
        var height = (int)(view.HalfHeight * 2f);
        if (_target == null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, Math.Max(1, width), Math.Max(1, height), false, SurfaceFormat.Color, DepthFormat.None);
        }

        _device.SetRenderTarget(_target);
        var g = Light2D.GlobalLevel;
        _device.Clear(new XnaColor(g.R, g.G, g.B, 1f));
        batch.Begin(SpriteSortMode.Deferred, BlendState.Additive, SamplerState.LinearClamp);
        foreach (var light in Light2D.All.Items)
        {
            if (light.LightType != LightType2D.Point || light.Intensity <= 0f || light.OuterRadius <= 0f || !light.IsActiveAndEnabled)
            {
                continue;
            }

            var p = light.Transform.Position;
            var r = light.OuterRadius;
            // Tests the square around the light, so only lights wholly outside the view are
            // skipped.
            if (p.X + r < view.MinX || p.X - r > view.MaxX || p.Y + r < view.MinY || p.Y - r > view.MaxY)
            {
                continue;
            }

            var texture = Falloff(Math.Clamp(light.InnerRadius / r, 0f, 1f));
            var k = MathF.Min(light.Intensity, 4f);
            // Channels clamp separately: colour (0.5, 0.2, 0.1) at intensity 3 becomes (1, 0.6,
            // 0.3).
            var color = new XnaColor(Math.Clamp(light.Color.R * k, 0f, 1f), Math.Clamp(light.Color.G * k, 0f, 1f), Math.Clamp(light.Color.B * k, 0f, 1f), 1f);
            var center = view.ToScreen(p);
            // Stretches the picture to the light's diameter: radius 2 at 32 pixels per unit is 128
            // pixels, scale 1.
            var scale = 2f * r * view.PixelsPerUnit / FalloffSize;
            batch.Draw(texture, center, null, color, 0f, new Vector2(FalloffSize / 2f), scale, SpriteEffects.None, 0f);
        }

        batch.End();
        _device.SetRenderTarget(restore);
        return _target;
    }

    // One falloff picture per inner/outer ratio step: full light inside, smooth fade to none at the edge.
    private Texture2D Falloff(float innerShare)
    {
        // A share of 0.3 gives 4.8, rounded to step 5; the caller's clamp to 0..1 keeps the index
        // within the 17 slots.
        var step = (int)MathF.Round(innerShare * InnerSteps);
        if (_falloffs[step] is { } cached)
        {
            return cached;
        }

        var inner = step / (float)InnerSteps;
        var pixels = new XnaColor[FalloffSize * FalloffSize];
        for (var y = 0; y < FalloffSize; y++)
        {
            for (var x = 0; x < FalloffSize; x++)
            {
                // Pixel centres map to -1..1, so distance 1 touches the picture's edges and the
                // corners stay black.
                var dx = (x + 0.5f) / FalloffSize * 2f - 1f;
                var dy = (y + 0.5f) / FalloffSize * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // With inner at 1 the first two cases cover every distance, so the division by
                // zero is never reached.
                var t = d <= inner ? 1f : d >= 1f ? 0f : 1f - (d - inner) / (1f - inner);
                // Smoothstep flattens both ends of the fade: 0.75 becomes about 0.84, while 0 and
                // 1 stay put.
                t = t * t * (3f - 2f * t);
                pixels[y * FalloffSize + x] = new XnaColor(t, t, t, 1f);
            }
        }

        var texture = new Texture2D(_device, FalloffSize, FalloffSize);
        texture.SetData(pixels);
        _falloffs[step] = texture;
        return texture;
    }
}
