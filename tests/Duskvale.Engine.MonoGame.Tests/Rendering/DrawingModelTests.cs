/*
 * Checks camera conversions, the choice of main camera, the global light level and the list of
 * live sprite renderers, all without opening a window. Cameras, lights and renderers register
 * themselves in static state, so the runtime is reset before and after each test, and the screen
 * size is set again because conversions depend on it. MakeCamera gives the camera tests a known
 * scale of 100 pixels per unit.
 */
using System.Numerics;
using Duskvale.Engine.Rendering;
using Color = Duskvale.Engine.Rendering.Color;

namespace Duskvale.Engine.MonoGame.Tests.Rendering;

/// <summary>The headless side of drawing: cameras, lights and the registries the host walks.</summary>
[Collection("statics")]
public class DrawingModelTests : IDisposable
{
    public DrawingModelTests()
    {
        EngineRuntime.Reset();
        Screen.SetSize(1280, 720);
    }

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// The tag defaults to the main camera's, so every camera made here competes for Camera.Main
    /// unless the caller passes another tag.
    /// </summary>
    private static Camera MakeCamera(string name, float x, float y, string tag = Camera.MainCameraTag, float depth = 0f)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(x, y, -10f);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = 3.6f; // 100 pixels per unit on 720 rows
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// The screen's origin is the bottom left: (1, 0.5) becomes 640 + 100 and 360 + 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 0.5f, 740f, 410f)]
    [InlineData(-6.4f, -3.6f, 0f, 0f)]
    [InlineData(6.4f, 3.6f, 1280f, 720f)]
    public void Screen_and_world_points_convert_both_ways(float wx, float wy, float sx, float sy)
    {
        var camera = MakeCamera("Main Camera", 0f, 0f);
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Screen z is the distance from the camera, 0 - (-10) = 10. The way back needs that same
        // 10 to land on world z 0.
        Assert.Equal(10f, screen.Z, 3);
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 3);
    }

    [Fact]
    public void Conversion_follows_the_camera_and_the_window()
    {
        var camera = MakeCamera("Main Camera", 10f, -2f);
        Screen.SetSize(640, 360);
        var centre = camera.ScreenToWorldPoint(new Vector3(320, 180, 0));
        Assert.Equal(new Vector2(10f, -2f), new Vector2(centre.X, centre.Y));
        // 360 rows now show the same 7.2 units, so the scale halves to 50. The half width stays
        // 3.6 * 640 / 360 = 6.4, as the shape is unchanged.
        Assert.Equal(50f, camera.PixelsPerUnit, 3);
        Assert.Equal(new Vector2(6.4f, 3.6f), camera.HalfExtents);
        var viewport = camera.WorldToViewportPoint(new Vector3(10f + 6.4f, -2f, 0f));
        Assert.Equal(1f, viewport.X, 3);
        Assert.Equal(0.5f, viewport.Y, 3);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_that_draws_the_window()
    {
        Assert.Null(Camera.Main);
        var untagged = MakeCamera("Other", 0, 0, "Untagged");
        var map = MakeCamera("Map", 0, 0, depth: -5f);
        map.TargetTexture = new Texture("minimap", 64, 64);
        // Neither camera qualifies: one lacks the tag, and the other draws into a texture, even
        // though its depth is the lowest.
        Assert.Null(Camera.Main);
        var late = MakeCamera("Late", 0, 0, depth: 3f);
        var early = MakeCamera("Early", 0, 0, depth: 1f);
        // The lower depth wins, not the one created first.
        Assert.Same(early, Camera.Main);
        early.Enabled = false;
        Assert.Same(late, Camera.Main);
        late.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // A camera with a target takes its width from the texture, the others from the screen.
        Assert.Equal(64, map.PixelWidth);
        Assert.Equal(1280, untagged.PixelWidth);
    }

    [Fact]
    public void Global_light_level_sums_and_clamps_and_is_white_without_lights()
    {
        Assert.False(Light2D.HasGlobalLight);
        Assert.Equal(Color.White, Light2D.GlobalLevel);

        var a = new GameObject("Day").AddComponent<Light2D>();
        a.LightType = LightType2D.Global;
        a.Intensity = 0.5f;
        a.Color = new Color(1f, 0.5f, 0f);
        var point = new GameObject("Lamp").AddComponent<Light2D>();
        point.Intensity = 5f; // points do not add to the global level
        Assert.True(Light2D.HasGlobalLight);
        Assert.Equal(new Color(0.5f, 0.25f, 0f), Light2D.GlobalLevel);

        var b = new GameObject("Moon").AddComponent<Light2D>();
        b.LightType = LightType2D.Global;
        b.Intensity = 0.8f;
        // The sums are 1.3, 1.05 and 0.8, and each channel stops at 1.
        Assert.Equal(new Color(1f, 1f, 0.8f), Light2D.GlobalLevel);

        b.Intensity = -3f; // a negative intensity removes nothing
        Assert.Equal(new Color(0.5f, 0.25f, 0f), Light2D.GlobalLevel);
    }

    [Fact]
    public void Registries_follow_enable_disable_and_destroy()
    {
        var renderers = new List<SpriteRenderer>();
        for (var i = 0; i < 100; i++)
        {
            renderers.Add(new GameObject("S" + i).AddComponent<SpriteRenderer>());
        }

        Assert.Equal(100, SpriteRenderer.All.Count);
        renderers[0].Enabled = false;
        renderers[50].GameObject.SetActive(false);
        GameObject.Destroy(renderers[99].GameObject);
        // A tick runs before counting, so the test does not require Destroy to take effect at
        // once.
        EngineRuntime.Tick();
        Assert.Equal(97, SpriteRenderer.All.Count);
        var listed = SpriteRenderer.All.Items.ToArray();
        // The count alone could hide a renderer listed twice in place of a lost one, so distinct
        // entries are counted too.
        Assert.Equal(97, listed.Distinct().Count());
        Assert.DoesNotContain(renderers[0], listed);
        Assert.DoesNotContain(renderers[50], listed);
        Assert.DoesNotContain(renderers[99], listed);

        // Enabling twice must add the renderer only once, giving 97 + 1.
        renderers[0].Enabled = true;
        renderers[0].Enabled = true;
        Assert.Equal(98, SpriteRenderer.All.Count);

        EngineRuntime.Reset();
        Assert.Equal(0, SpriteRenderer.All.Count);
    }
}
