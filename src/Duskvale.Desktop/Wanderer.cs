/*
 * Moves its object along a flattened circle round the position it had at Start, so that position
 * must be set before then.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Timing;

namespace Duskvale.Desktop;

/// <summary>Walks an object round a small circle, mirroring its sprite by direction; demo and load measurement.</summary>
public sealed class Wanderer : Component
{
    public float Radius = 0.5f;
    public float Speed = 1f;
    public float Phase;

    private Vector3 _center;
    private Engine.Rendering.SpriteRenderer? _renderer;

    public override void Start()
    {
        _center = Transform.Position;
        _renderer = GetComponent<Engine.Rendering.SpriteRenderer>();
    }

    public override void Update()
    {
        // The angle comes from game time, not from summed steps, so the path does not depend on
        // frame rate.
        var a = Phase + (float)Time.GameTime * Speed;
        Transform.Position = _center + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius * 0.5f, 0f);
        if (_renderer != null)
        {
            // While the sine is positive x is falling, so the sprite is flipped when moving left.
            _renderer.FlipX = MathF.Sin(a) > 0f;
        }
    }
}
