using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.UI;

/// <summary>
/// Follows the hero at up to 10 units a second, holding an axis where the location's bound markers reach the
/// view's edges; the mini-map camera follows the same way with its own view.
/// </summary>
public sealed class CameraMove : Component
{
    /// <summary>Units per second the camera may travel.</summary>
    public const float FollowSpeed = 10f;

    public const float Depth = -10f;

    public GameObject? player;

    /// <summary>Points on the screen edges: 0 top, 1 bottom, 2 left, 3 right. Without them the view's own edges count.</summary>
    public RectTransform?[] NormalizePosCamControll = new RectTransform?[4];

    public GameObject? V_Top;
    public GameObject? V_Bot;
    public GameObject? V_Left;
    public GameObject? V_Right;
    public GameObject? V_Top_2;
    public GameObject? V_Bot_2;
    public GameObject? V_Left_2;
    public GameObject? V_Right_2;

    /// <summary>The current location's bound markers, set by the location when it starts.</summary>
    public static GameObject? Top;
    public static GameObject? Bot;
    public static GameObject? Left;
    public static GameObject? Right;

    /// <summary>The camera position before this frame's move.</summary>
    public Vector3 moveCamera;

    public GameObject? MinimapCamera;

    /// <summary>Sized to the screen at creation.</summary>
    public RectTransform? canvas;

    /// <summary>The point followed.</summary>
    public Vector3 newTransform;

    public float x;
    public float y;

    private Camera? _camera;
    private Camera? _minimap;
    private int _edgesWidth = -1;
    private int _edgesHeight = -1;

    /// <summary>The camera following the hero, if there is one.</summary>
    public static CameraMove? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    private static RuntimeInstance<CameraMove> _instance;

    /// <summary>True while all four bound markers of the location are set.</summary>
    public static bool HasBounds => Top is { IsDestroyed: false } && Bot is { IsDestroyed: false }
        && Left is { IsDestroyed: false } && Right is { IsDestroyed: false };

    public override void Awake()
    {
        instance = this;
        _camera = GetComponent<Camera>();
        _minimap = MinimapCamera?.GetComponent<Camera>();
        if (canvas != null)
        {
            canvas.SizeDelta = new Vector2(Screen.Width, Screen.Height);
        }

        V_Top ??= Edge("V_Top", Transform);
        V_Bot ??= Edge("V_Bot", Transform);
        V_Left ??= Edge("V_Left", Transform);
        V_Right ??= Edge("V_Right", Transform);
        if (MinimapCamera != null)
        {
            V_Top_2 ??= Edge("V_Top_2", MinimapCamera.Transform);
            V_Bot_2 ??= Edge("V_Bot_2", MinimapCamera.Transform);
            V_Left_2 ??= Edge("V_Left_2", MinimapCamera.Transform);
            V_Right_2 ??= Edge("V_Right_2", MinimapCamera.Transform);
        }

        PlaceEdges();
        CreateLocations.CameraReady += OnLocationStarted;
    }

    public override void OnDestroy()
    {
        CreateLocations.CameraReady -= OnLocationStarted;
        if (instance == this)
        {
            instance = null;
        }
    }

    // A location started: its bounds hold from now on and both cameras begin at its start point.
    private void OnLocationStarted(CreateLocations location)
    {
        Top = location.Top;
        Bot = location.Bot;
        Left = location.Left;
        Right = location.Right;
        SetPosition(new Vector2(location.StartPosCamera.X, location.StartPosCamera.Y));
    }

    /// <summary>Puts the camera (and the mini-map camera) on a point at once, as a location does at its start.</summary>
    public void SetPosition(Vector2 point)
    {
        Transform.Position = new Vector3(point, Depth);
        if (MinimapCamera != null)
        {
            MinimapCamera.Transform.Position = new Vector3(point, Depth);
        }
    }

    public override void LateUpdate()
    {
        if (!HasBounds)
        {
            return;
        }

        if (player is not { IsDestroyed: false })
        {
            player = GameObject.FindWithTag("Player");
            if (player == null)
            {
                return;
            }
        }

        if (Screen.Width != _edgesWidth || Screen.Height != _edgesHeight)
        {
            PlaceEdges();
        }

        var hero = player.Transform.Position;
        newTransform = new Vector3(hero.X, hero.Y, Depth);
        var step = FollowSpeed * Time.DeltaTime;

        moveCamera = Transform.Position;
        var moved = MoveTowards(moveCamera, newTransform, step);
        var (cx, cy) = Clamp(moveCamera, moved, V_Top, V_Bot, V_Left, V_Right, _camera);
        x = cx;
        y = cy;
        Transform.Position = new Vector3(x, y, Depth);

        if (MinimapCamera is { IsDestroyed: false } mini)
        {
            var kept = mini.Transform.Position;
            var miniMoved = MoveTowards(Transform.Position, newTransform, step);
            var (mx, my) = Clamp(kept, miniMoved, V_Top_2, V_Bot_2, V_Left_2, V_Right_2, _minimap);
            mini.Transform.Position = new Vector3(mx, my, Depth);
        }
    }

    /// <summary>
    /// The moved coordinates, or the kept ones on an axis where a bound marker would show inside the view.
    /// A move that brings an out-of-bounds view back towards the inside is taken, so a camera placed badly
    /// does not stay stuck.
    /// </summary>
    private static (float X, float Y) Clamp(Vector3 kept, Vector3 moved, GameObject? vTop, GameObject? vBot,
        GameObject? vLeft, GameObject? vRight, Camera? camera)
    {
        var half = HalfView(vTop, vBot, vLeft, vRight, camera);
        var top = Top!.Transform.Position.Y;
        var bot = Bot!.Transform.Position.Y;
        var left = Left!.Transform.Position.X;
        var right = Right!.Transform.Position.X;

        var ny = moved.Y;
        if (top <= moved.Y + half.Top || bot >= moved.Y - half.Bottom)
        {
            var overMoved = Overreach(moved.Y + half.Top - top) + Overreach(bot - (moved.Y - half.Bottom));
            var overKept = Overreach(kept.Y + half.Top - top) + Overreach(bot - (kept.Y - half.Bottom));
            ny = overMoved < overKept ? moved.Y : kept.Y;
        }

        var nx = moved.X;
        if (left >= moved.X - half.Left || right <= moved.X + half.Right)
        {
            var overMoved = Overreach(left - (moved.X - half.Left)) + Overreach(moved.X + half.Right - right);
            var overKept = Overreach(left - (kept.X - half.Left)) + Overreach(kept.X + half.Right - right);
            nx = overMoved < overKept ? moved.X : kept.X;
        }

        return (nx, ny);
    }

    private static float Overreach(float v) => v > 0f ? v : 0f;

    // Distances from the camera to its view edges, from the edge markers (children of the camera).
    private static (float Top, float Bottom, float Left, float Right) HalfView(GameObject? vTop, GameObject? vBot,
        GameObject? vLeft, GameObject? vRight, Camera? camera)
    {
        var fallback = camera?.HalfExtents ?? Vector2.Zero;
        return (
            vTop != null ? vTop.Transform.LocalPosition.Y : fallback.Y,
            vBot != null ? -vBot.Transform.LocalPosition.Y : fallback.Y,
            vLeft != null ? -vLeft.Transform.LocalPosition.X : fallback.X,
            vRight != null ? vRight.Transform.LocalPosition.X : fallback.X);
    }

    // The view edges sit where the screen anchors (or the screen's edges) fall in the world, relative to the camera.
    private void PlaceEdges()
    {
        _edgesWidth = Screen.Width;
        _edgesHeight = Screen.Height;
        if (_camera != null)
        {
            var half = _camera.HalfExtents;
            SetLocal(V_Top, new Vector3(0f, AnchorWorldOffset(0, half).Y, 0f));
            SetLocal(V_Bot, new Vector3(0f, AnchorWorldOffset(1, half).Y, 0f));
            SetLocal(V_Left, new Vector3(AnchorWorldOffset(2, half).X, 0f, 0f));
            SetLocal(V_Right, new Vector3(AnchorWorldOffset(3, half).X, 0f, 0f));
        }

        if (_minimap != null)
        {
            var half = _minimap.HalfExtents;
            SetLocal(V_Top_2, new Vector3(0f, half.Y, 0f));
            SetLocal(V_Bot_2, new Vector3(0f, -half.Y, 0f));
            SetLocal(V_Left_2, new Vector3(-half.X, 0f, 0f));
            SetLocal(V_Right_2, new Vector3(half.X, 0f, 0f));
        }
    }

    private Vector2 AnchorWorldOffset(int index, Vector2 half)
    {
        var fallback = index switch
        {
            0 => new Vector2(0f, half.Y),
            1 => new Vector2(0f, -half.Y),
            2 => new Vector2(-half.X, 0f),
            _ => new Vector2(half.X, 0f),
        };
        if (_camera == null || index >= NormalizePosCamControll.Length || NormalizePosCamControll[index] is not { IsDestroyed: false } anchor
            || anchor.FindCanvas() is not { } screenCanvas)
        {
            return fallback;
        }

        var screen = screenCanvas.CanvasToScreen(anchor.CanvasPivot);
        var world = _camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        var c = Transform.Position;
        return new Vector2(world.X - c.X, world.Y - c.Y);
    }

    private static void SetLocal(GameObject? marker, Vector3 local)
    {
        if (marker != null)
        {
            marker.Transform.LocalPosition = local;
        }
    }

    private static GameObject Edge(string name, Transform parent)
    {
        var edge = new GameObject(name);
        edge.Transform.SetParent(parent, worldPositionStays: false);
        return edge;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }
}
