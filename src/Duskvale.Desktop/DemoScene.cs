/*
 * Fills the demo scene with a camera, a backdrop, six wandering labelled icons, two lights, the
 * demo interface and, for load measurement, extra moving sprites. Register only stores a factory
 * under Name; Build runs when the scene source creates the scene. Movement comes from the Wanderer
 * components, which read their start position as the centre of their path.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;

namespace Duskvale.Desktop;

/// <summary>The scene shown until the game's own first scene exists: a lit world with wandering icons and labels.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(CodeSceneSource source, TextureCache textures, string contentRoot, int benchSprites) =>
        source.Add(Name, _ => Build(textures, contentRoot, benchSprites));

    private static void Build(TextureCache textures, string contentRoot, int benchSprites)
    {
        // The asset name is the cache key as well as the path below the content root, without its
        // ending.
        Texture Load(string asset) => textures.Load(asset, Path.Combine(contentRoot, asset + ".png"));

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3.6f;
        camera.BackgroundColor = new Color(0.08f, 0.07f, 0.1f);

        var backdrop = new GameObject("Backdrop");
        var back = backdrop.AddComponent<SpriteRenderer>();
        back.Sprite = Sprite.Whole(Load("title/title"), 50f);
        // Far below the 0 to 2 used by the other sprites, so the backdrop stays behind them.
        back.SortingOrder = -100;

        var icons = Load("icons/icons");
        var sprites = new Sprite[12];
        for (var i = 0; i < sprites.Length; i++)
        {
            // Cuts twelve cells of 32 pixels, four to a row: i = 5 gives x 32, y 32. At 50 pixels
            // per unit a cell is 0.64 units wide.
            sprites[i] = new Sprite(icons, new PixelRect(i % 4 * 32, i / 4 * 32, 32, 32), new Vector2(0.5f, 0.1f), 50f);
        }

        string[] names = ["Меч", "Shield", "Сумка", "Scroll", "Монета", "Gear"];
        for (var i = 0; i < names.Length; i++)
        {
            var o = new GameObject("Icon " + i);
            // The icons stand 0.95 apart and alternate between y -1.8 and -0.9, so neighbouring
            // labels do not collide.
            o.Transform.Position = new Vector3(0.9f + i * 0.95f, -1.8f + (i % 2) * 0.9f, 0f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i];
            var w = o.AddComponent<Wanderer>();
            // A different phase for each icon keeps them from moving in step.
            w.Phase = i;
            w.Radius = 0.4f;

            var labelObject = new GameObject("Label");
            // As a child of the icon, the label moves along with it.
            labelObject.Transform.SetParent(o.Transform, false);
            labelObject.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
            var label = labelObject.AddComponent<WorldLabel>();
            // Even icons show rich text and a level, odd ones plain text: i = 2 gives a yellow
            // "Сумка" and "ур. 3".
            label.Text = i % 2 == 0 ? $"<color=yellow>{names[i]}</color> <size=14>ур. {i + 1}</size>" : names[i];
            label.FontSize = 0.22f;
        }

        var night = new GameObject("Global Light").AddComponent<Light2D>();
        night.LightType = LightType2D.Global;
        night.Intensity = 0.55f;
        night.Color = new Color(0.7f, 0.75f, 1f);
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(-2f, -1.5f, 0f);
        var point = lamp.AddComponent<Light2D>();
        point.Color = new Color(1f, 0.8f, 0.5f);
        point.OuterRadius = 3f;
        point.InnerRadius = 0.8f;

        DemoInterface.Build();

        // A fixed seed repeats the same starting positions on each run, so measurements can be
        // compared. With benchSprites 0 the loop adds nothing.
        var random = new Random(7);
        for (var i = 0; i < benchSprites; i++)
        {
            var o = new GameObject("Bench " + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 6.4f - 3.2f, 0f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i % sprites.Length];
            r.SortingOrder = i % 3;
            var w = o.AddComponent<Wanderer>();
            w.Phase = i * 0.37f;
            w.Speed = 0.5f + (i % 5) * 0.2f;
            w.Radius = 0.3f;
        }
    }
}
