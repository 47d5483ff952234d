/*
 * Tests a camera that follows the hero inside four bound markers, together with a minimap camera
 * that moves with it. The constructor places the hero at the origin, builds both cameras, calls
 * Awake by hand and then sets the static markers at 5 up and down and 8 to the sides. Each test
 * moves the hero, steps the runner and compares camera positions.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.UI;

[Collection("statics")]
public sealed class CameraMoveTests : UiWorld
{
    // A 1280 x 720 view of orthographic size 2: the view reaches 3.556 units sideways and 2 up and down.
    private readonly GameObject _player;
    private readonly CameraMove _follow;
    private readonly GameObject _mini;

    public CameraMoveTests()
    {
        _player = Hero(Vector2.Zero);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // The sizes are half heights: 2 here and 1 for the minimap, which therefore reaches 1.778
        // sideways and can go nearer the bounds.
        cam.AddComponent<Camera>().OrthographicSize = 2f;
        _mini = new GameObject("Minimap");
        _mini.AddComponent<Camera>().OrthographicSize = 1f;
        _follow = cam.AddComponent<CameraMove>();
        _follow.MinimapCamera = _mini;
        _follow.Awake();
        CameraMove.Top = Marker(0f, 5f);
        CameraMove.Bot = Marker(0f, -5f);
        CameraMove.Left = Marker(-8f, 0f);
        CameraMove.Right = Marker(8f, 0f);
    }

    [Fact]
    public void The_camera_follows_at_most_ten_units_a_second()
    {
        _player.Transform.Position = new Vector3(3f, 2f, 0f);

        Runner.Step(1, 0.1);

        var p = _follow.Transform.Position;
        // One step of 0.1 s at ten units a second covers 1 unit of the 3.606 to the hero. The ten
        // further steps could cover 10, so the camera arrives and must stop exactly on the hero.
        Assert.Equal(1f, new Vector2(p.X, p.Y).Length(), 3);
        Assert.Equal(-10f, p.Z);

        Runner.Step(10, 0.1);
        Assert.Equal(new Vector3(3f, 2f, -10f), _follow.Transform.Position);
    }

    [Fact]
    public void Each_axis_stops_where_a_bound_marker_meets_the_view_edge()
    {
        _player.Transform.Position = new Vector3(20f, 20f, 0f);

        Runner.Step(200, 0.05);

        var p = _follow.Transform.Position;
        Assert.InRange(p.Y, 2.5f, 3f);              // top 5 minus the half view 2, within one frame's step
        Assert.InRange(p.X, 4f, 8f - 3.5556f);      // right 8 minus the half view 3.556
        // The mini-map starts each frame from the main camera and keeps its own smaller view inside.
        var m = _mini.Transform.Position;
        Assert.InRange(m.Y, p.Y, 5f - 1f);
        Assert.InRange(m.X, p.X, 8f - 1.7778f);
        // The minimap may run ahead of the main camera by one step at most: 0.05 s x 10 = 0.5
        // units, plus a little for float error.
        Assert.True(Vector3.Distance(m, p) <= 0.5f + 1e-4f);

        _player.Transform.Position = new Vector3(0f, 0f, 0f);
        Runner.Step(200, 0.05);
        Assert.Equal(new Vector3(0f, 0f, -10f), _follow.Transform.Position);
    }

    [Fact]
    public void Without_bounds_the_camera_stays_put_and_a_camera_placed_outside_comes_back_inside()
    {
        var top = CameraMove.Top;
        // One missing marker is enough to hold the camera: the hero moves sideways, where both
        // markers exist, and still it is not followed.
        CameraMove.Top = null;
        _player.Transform.Position = new Vector3(3f, 0f, 0f);
        Runner.Step(5, 0.1);
        Assert.Equal(new Vector3(0f, 0f, -10f), _follow.Transform.Position);

        CameraMove.Top = top;
        // At 4.5 the view's upper edge is at 6.5, beyond the bound at 5. The limit must not trap
        // the camera there, so it has to travel down to the hero at -1.
        _follow.SetPosition(new Vector2(0f, 4.5f)); // half the view above the top bound
        _player.Transform.Position = new Vector3(0f, -1f, 0f);
        Runner.Step(100, 0.05);
        Assert.Equal(-1f, _follow.Transform.Position.Y, 3);
    }

    private static GameObject Marker(float x, float y)
    {
        var go = new GameObject("Bound");
        go.Transform.Position = new Vector3(x, y, 0f);
        return go;
    }
}
