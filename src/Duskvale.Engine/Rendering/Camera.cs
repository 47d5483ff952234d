using System.Numerics;

namespace Duskvale.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera. Screen points are window pixels with the origin at the bottom-left, y up;
/// viewport points run 0..1 over the same area. A camera with a <see cref="TargetTexture"/> draws into
/// that picture (the mini-map) instead of the window.
/// </summary>
public sealed class Camera : Component, IRenderListMember
{
    /// <summary>The tag of the camera that draws the world.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The colour the camera clears to before drawing.</summary>
    public Color BackgroundColor = new(0.1f, 0.1f, 0.14f);

    /// <summary>Cameras draw in rising depth; a later one draws over an earlier one.</summary>
    public float Depth;

    /// <summary>False draws over what earlier cameras left instead of clearing first.</summary>
    public bool ClearBackground = true;

    /// <summary>Draws its view at full light whatever the world's light (maps and other views over the world).</summary>
    public bool Unlit;

    /// <summary>Draw into this picture instead of the window; the host creates its pixels. Show it with a sprite over it.</summary>
    public Texture? TargetTexture;

    /// <summary>Enabled cameras of active objects.</summary>
    public static RenderList<Camera> All { get; } = new();

    /// <summary>The first enabled camera tagged "MainCamera" (the lowest depth if there are several).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in All.Items)
            {
                if (camera.TargetTexture == null && camera.CompareTag(MainCameraTag) && (best == null || camera.Depth < best.Depth))
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    int IRenderListMember.ListIndex { get; set; } = -1;

    /// <summary>The width the camera draws to, in pixels.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    /// <summary>The height the camera draws to, in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width over height of what the camera draws to.</summary>
    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0f ? PixelHeight / (2f * OrthographicSize) : 1f;

    /// <summary>Visible world rectangle: centre ± half extents.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>The pixel position of a world point (origin at the bottom left); z is the distance from the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var k = PixelsPerUnit;
        return new Vector3((world.X - c.X) * k + PixelWidth * 0.5f, (world.Y - c.Y) * k + PixelHeight * 0.5f, world.Z - c.Z);
    }

    /// <summary>The world point under a screen point; z of the result is the camera's z plus the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        var k = PixelsPerUnit;
        return new Vector3((screen.X - PixelWidth * 0.5f) / k + c.X, (screen.Y - PixelHeight * 0.5f) / k + c.Y, c.Z + screen.Z);
    }

    /// <summary>The position of a world point in 0..1 across the camera's view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The world point at a position in 0..1 across the camera's view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <inheritdoc />
    public override void OnEnable() => All.Add(this);

    /// <inheritdoc />
    public override void OnDisable() => All.Remove(this);

    /// <inheritdoc />
    public override void OnDestroy() => All.Remove(this);
}
