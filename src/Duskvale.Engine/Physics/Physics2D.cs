using System.Numerics;
using Duskvale.Engine.Scenes;

namespace Duskvale.Engine.Physics;

/// <summary>
/// Queries of the 2D physics world. Queries read the colliders' current positions, so they are exact between
/// steps too. A ray or shape that starts inside a collider hits it at distance 0; triggers are hit unless
/// <see cref="QueriesHitTriggers"/> is off.
/// </summary>
public static class Physics2D
{
    private static PhysicsWorld2D _world = new();
    private static Scene _epoch = SceneManager.DontDestroyScene;

    /// <summary>The world of the current run; a runtime reset (which drops every object) starts a new one.</summary>
    internal static PhysicsWorld2D World
    {
        get
        {
            var epoch = SceneManager.DontDestroyScene;
            if (!ReferenceEquals(epoch, _epoch))
            {
                _epoch = epoch;
                _world.Unschedule();
                _world = new PhysicsWorld2D();
            }

            return _world;
        }
    }

    /// <summary>Whether ray casts and point tests also find triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The nearest collider along the ray within the distance.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, distance, QueriesHitTriggers);

    /// <summary>Colliders along the ray, nearest first, into the buffer; returns how many were written.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, RaycastHit2D[] results) =>
        World.RaycastAll(origin, direction, distance, QueriesHitTriggers, results ?? throw new ArgumentNullException(nameof(results)));

    /// <summary>A collider that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => World.OverlapPoint(point, QueriesHitTriggers);

    /// <summary>Colliders touching the circle, into the buffer; returns how many were written.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, Collider2D[] results) =>
        World.Overlap(Shape2D.Circle(center, radius), QueriesHitTriggers, results ?? throw new ArgumentNullException(nameof(results)));

    /// <summary>Colliders touching the axis-aligned box, into the buffer; returns how many were written.</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, Collider2D[] results) =>
        World.Overlap(Shape2D.Box(center, size * 0.5f), QueriesHitTriggers, results ?? throw new ArgumentNullException(nameof(results)));

    /// <summary>One physics step now: moves bodies and reports triggers. The runtime runs one after every fixed update.</summary>
    public static void Simulate() => World.Step();

    /// <summary>Forgets every collider, body and contact without callbacks; for tests and full resets.</summary>
    internal static void Reset()
    {
        _world.Unschedule();
        _world = new PhysicsWorld2D();
        _epoch = SceneManager.DontDestroyScene;
        QueriesHitTriggers = true;
    }
}
