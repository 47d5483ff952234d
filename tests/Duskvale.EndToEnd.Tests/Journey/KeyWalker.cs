using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;

namespace Duskvale.EndToEnd.Tests.Journey;

/// <summary>
/// Walks the hero along way points by holding the movement keys a player would hold, one frame at a time;
/// reports a hero that makes no headway so a blocked route fails at once with where it stuck.
/// </summary>
internal sealed class KeyWalker
{
    private const float Reach = 0.12f;
    private const int StuckFrames = 240;

    private readonly HashSet<Key> _held = [];
    private Vector2[] _route = [];
    private int _next;
    private Vector2 _lastProgressAt;
    private int _framesWithoutProgress;

    public string Route { get; private set; } = string.Empty;

    public void Start(string name, params Vector2[] route)
    {
        Route = name;
        _route = route;
        _next = 0;
        _framesWithoutProgress = 0;
        _lastProgressAt = new Vector2(float.NaN);
    }

    /// <summary>One frame: true when the last way point is reached (keys released), or throws when stuck.</summary>
    public bool Step(GameHost host, GameObject hero)
    {
        var at = new Vector2(hero.Transform.Position.X, hero.Transform.Position.Y);
        while (_next < _route.Length && Vector2.Distance(at, _route[_next]) < Reach)
        {
            _next++;
        }

        if (_next >= _route.Length)
        {
            Release(host);
            return true;
        }

        if (float.IsNaN(_lastProgressAt.X) || Vector2.Distance(at, _lastProgressAt) > 0.05f)
        {
            _lastProgressAt = at;
            _framesWithoutProgress = 0;
        }
        else if (++_framesWithoutProgress > StuckFrames)
        {
            Release(host);
            throw new InvalidOperationException($"{Route}: the hero stuck at {at} on the way to {_route[_next]}");
        }

        var to = _route[_next] - at;
        Hold(host, Key.D, to.X > Reach / 2);
        Hold(host, Key.A, to.X < -Reach / 2);
        Hold(host, Key.W, to.Y > Reach / 2);
        Hold(host, Key.S, to.Y < -Reach / 2);
        return false;
    }

    /// <summary>Keeps walking one way (into a marker) whatever the hero's position.</summary>
    public void Push(GameHost host, Key key)
    {
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            Hold(host, k, k == key);
        }
    }

    public void Release(GameHost host)
    {
        foreach (var k in _held.ToArray())
        {
            Hold(host, k, false);
        }
    }

    private void Hold(GameHost host, Key key, bool down)
    {
        if (down && _held.Add(key))
        {
            host.Input.OnKeyDown(key);
        }
        else if (!down && _held.Remove(key))
        {
            host.Input.OnKeyUp(key);
        }
    }
}
