/*
 * Builds small scenes of cameras, sprites, lights and labels, lets the host draw them, and
 * compares single pixels or pixel counts with values worked out by hand. World (0, 0) is the
 * window's centre, so a point lands at column 320 + 100x and row 180 - 100y, with rows counted
 * downwards. MainCamera and Place set up the scene inside the build callback,
 * HostHarness.Frames(2) supplies the steps, and the returned Frame is read afterwards. Moving a
 * sprite or changing the camera size means working out the sampled pixels again.
 */
using System.Numerics;
using Duskvale.Engine.Rendering;
using Color = Duskvale.Engine.Rendering.Color;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>The world pass in a real window: 640x360 with an orthographic size of 1.8 gives 100 pixels per unit.</summary>
[Collection("statics")]
public class WorldDrawingWindowTests
{
    private static Camera MainCamera(Color background)
    {
        var o = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = 1.8f;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Size in units is pixels divided by ppu, so a 10 pixel texture at the default 10 is 1 unit,
    /// or 100 window pixels. Without a pivot the sprite is centred on (x, y).
    /// </summary>
    private static SpriteRenderer Place(Texture texture, float x, float y, float ppu = 10f, Vector2? pivot = null)
    {
        var o = new GameObject("Sprite");
        o.Transform.Position = new Vector3(x, y, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), ppu);
        return r;
    }

    [WindowFact]
    public void Sprites_land_at_their_world_position_and_mirror()
    {
        var frame = HostHarness.Run(_ =>
        {
            MainCamera(Color.Black);
            var picture = TestTextures.RedBlue(20, 10); // 2 x 1 units = 200 x 100 pixels
            Place(picture, -1.5f, 0f);
            Place(picture, 1.5f, 0f).FlipX = true;
            // Pivot at the bottom-left corner: the picture grows up and right from (0, -1.5).
            Place(TestTextures.Solid(4, 2, 0, 255, 0), 0f, -1.5f, 10f, Vector2.Zero);
        }, HostHarness.Frames(2));

        // The left sprite covers columns 70 to 270, so 95 is in its red half and 245 in its blue
        // half.
        Assert.Equal((255, 0, 0), frame.At(95, 180));
        Assert.Equal((0, 0, 255), frame.At(245, 180));
        // The flipped sprite covers columns 370 to 570 with the halves swapped: blue now comes
        // first.
        Assert.Equal((0, 0, 255), frame.At(395, 180));
        Assert.Equal((255, 0, 0), frame.At(545, 180));
        Assert.Equal((0, 0, 0), frame.At(320, 180));
        // 4 x 2 pixels make 40 x 20 in the window. With its corner at (320, 330) the square covers
        // columns 320 to 360 and rows 310 to 330, so the two points after this one fall just left
        // of it and just below it.
        Assert.Equal((0, 255, 0), frame.At(330, 320));
        Assert.Equal((0, 0, 0), frame.At(310, 320));
        Assert.Equal((0, 0, 0), frame.At(330, 340));
    }

    [WindowFact]
    public void Order_then_height_decides_what_is_on_top()
    {
        var frame = HostHarness.Run(_ =>
        {
            MainCamera(Color.Black);
            var white = TestTextures.Solid(10, 10, 255, 255, 255);
            var green = TestTextures.Solid(10, 10, 0, 255, 0);
            // Higher order wins even though it was added first and stands higher.
            Place(green, -1.5f, 0.2f).SortingOrder = 1;
            // Lower than the green one, so it would be on top if only height counted.
            Place(white, -1.5f, 0f);
            // Same order: the lower one (nearer the viewer) is drawn over the higher one.
            Place(white, 1.5f, 0.2f);
            Place(green, 1.5f, 0f);
        }, HostHarness.Frames(2));

        // The higher sprites cover rows 110 to 210 and the lower ones 130 to 230; row 170 lies in
        // the overlap of both pairs.
        Assert.Equal((0, 255, 0), frame.At(170, 170));
        Assert.Equal((0, 255, 0), frame.At(470, 170));
    }

    [WindowFact]
    public void Tint_opacity_and_global_light_multiply()
    {
        var frame = HostHarness.Run(_ =>
        {
            MainCamera(Color.Black);
            var white = TestTextures.Solid(10, 10, 255, 255, 255);
            Place(white, -1.5f, 0f).Color = new Color(1f, 0f, 0f, 0.5f);
            Place(white, 1.5f, 0f);
            var light = new GameObject("Light").AddComponent<Light2D>();
            light.LightType = LightType2D.Global;
            light.Intensity = 0.5f;
        }, HostHarness.Frames(2));

        // Red is 255 * 0.5 * 0.5, about 64, over a black background. The untinted sprite only gets
        // the light, about 128, and stays grey.
        var tinted = frame.At(170, 180);
        Assert.InRange(tinted.R, 56, 72); // half opacity, then half light
        Assert.Equal(0, tinted.G);
        var lit = frame.At(470, 180);
        Assert.InRange(lit.R, 120, 136);
        Assert.Equal(lit.R, lit.G);
    }

    [WindowFact]
    public void Point_lights_brighten_their_surroundings_in_the_dark()
    {
        var frame = HostHarness.Run(_ =>
        {
            MainCamera(new Color(1f, 1f, 1f));
            var night = new GameObject("Night").AddComponent<Light2D>();
            night.LightType = LightType2D.Global;
            night.Intensity = 0.2f;
            var lamp = new GameObject("Lamp");
            lamp.Transform.Position = new Vector3(-2f, 0f, 0f);
            // The light type is left unset, so this relies on a new Light2D being a point light.
            var point = lamp.AddComponent<Light2D>();
            point.Color = new Color(1f, 0.5f, 0f);
            point.InnerRadius = 0.5f;
            point.OuterRadius = 1f;
        }, HostHarness.Frames(2));

        var near = frame.At(120, 180); // at the lamp: night plus warm light
        var far = frame.At(520, 180); // beyond its reach: night only
        // The white background at 0.2 gives 51. The lamp's reach ends 100 pixels from column 120,
        // far short of column 520.
        Assert.InRange(far.R, 45, 57);
        Assert.Equal(far.R, far.B);
        // Night and lamp add up: red 0.2 + 1 goes past full and stops at 255, green 0.2 + 0.5
        // gives about 178, and blue keeps the night's 51.
        Assert.True(near.R > 240 && near.G > 150 && near.B < 70, "near the lamp: " + near);
    }

    [WindowFact]
    public void World_labels_draw_markup_and_literal_text()
    {
        var frame = HostHarness.Run(_ =>
        {
            MainCamera(Color.Black);
            var rich = new GameObject("Rich").AddComponent<WorldLabel>();
            // Heights of 0.8 and -0.8 put the labels at rows 100 and 260, the middles of the two
            // bands counted below, which do not overlap.
            rich.Transform.Position = new Vector3(0f, 0.8f, 0);
            rich.Text = "<color=red>Волк</color>";
            rich.FontSize = 0.4f;
            var literal = new GameObject("Literal").AddComponent<WorldLabel>();
            literal.Transform.Position = new Vector3(0f, -0.8f, 0);
            literal.Text = "<color=red>Волк</color>";
            literal.RichText = false;
            literal.FontSize = 0.4f;
        }, HostHarness.Frames(2));

        // Rich: red letters, no white. Literal: the tags are shown, in the label's white, and take more room.
        var richInk = frame.CountDifferent(0, 50, 640, 150, (0, 0, 0));
        Assert.True(richInk > 50, "rich label drew " + richInk + " pixels");
        Assert.True(CountWhite(frame, 0, 50, 640, 150) < 5);
        Assert.True(CountWhite(frame, 0, 210, 640, 310) > 50);
        // The literal label has 23 characters to draw and the rich one 4, so twice the ink is a
        // modest demand.
        Assert.True(frame.CountDifferent(0, 210, 640, 310, (0, 0, 0)) > 2 * richInk);
    }

    [WindowFact]
    public void A_camera_can_draw_into_a_picture_shown_in_the_world()
    {
        var frame = HostHarness.Run(_ =>
        {
            MainCamera(Color.Black);
            var mapObject = new GameObject("Map Camera");
            // 100 units away, while the main camera sees only 3.2 units to either side, so what
            // the map camera films cannot show up in the window directly.
            mapObject.Transform.Position = new Vector3(100f, 0f, -10f);
            var map = mapObject.AddComponent<Camera>();
            map.OrthographicSize = 1f;
            map.BackgroundColor = new Color(0f, 0f, 1f);
            map.TargetTexture = new Texture("minimap", 64, 64);
            Place(TestTextures.Solid(4, 4, 255, 255, 0), 100f, 0f, 10f); // only the map camera sees it
            // The picture covers columns 270 to 370 and rows 130 to 230. The square is 0.4 of the
            // 2 units the map camera sees, so it takes the middle 20 pixels.
            Place(map.TargetTexture, 0f, 0f, 64f); // 1 x 1 unit in the window
        }, HostHarness.Frames(2));

        Assert.Equal((255, 255, 0), frame.At(320, 180)); // the yellow square in the middle of the picture
        Assert.Equal((0, 0, 255), frame.At(280, 150)); // the map camera's background
        Assert.Equal((0, 0, 0), frame.At(200, 180)); // outside the picture
    }

    /// <summary>
    /// The end column and row are not included. All three channels must pass 200, so coloured ink
    /// and dim letter edges are left out.
    /// </summary>
    private static int CountWhite(Frame frame, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = frame.At(x, y);
                if (p.R > 200 && p.G > 200 && p.B > 200)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
