using System.Numerics;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;

namespace Duskvale.Bench;

/// <summary>Frames of synthetic animation sets resolve to 8x8 cells of one texture, made once per name.</summary>
internal static class BenchSprites
{
    public static void InstallResolver(string sheetName)
    {
        var sheet = new Texture(sheetName, 64, 64);
        var sprites = new Dictionary<string, Sprite>();
        AnimationSprites.Resolver = r =>
        {
            if (!sprites.TryGetValue(r, out var s))
            {
                s = new Sprite(sheet, new PixelRect(sprites.Count % 8 * 8, sprites.Count / 8 % 8 * 8, 8, 8), new Vector2(0.5f), name: r);
                sprites[r] = s;
            }

            return s;
        };
    }
}
