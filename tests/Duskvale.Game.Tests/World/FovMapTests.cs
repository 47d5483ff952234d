/*
 * Places a FovMap marker and a watched object, steps one frame and checks whether the marker's
 * first child is active.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>A map's reveal marker shows its first child exactly while the watched object is within its distance.</summary>
[Collection("statics")]
public sealed class FovMapTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// The distance is straight-line: (0.42, 0.42) is about 0.594 away and shows, while (0.45,
    /// 0.45) is about 0.636 away and does not, though each coordinate alone is below 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.6f, 0f, true)] // at the distance itself
    [InlineData(0.42f, 0.42f, true)]
    [InlineData(0.61f, 0f, false)]
    [InlineData(0.45f, 0.45f, false)]
    public void The_first_child_shows_within_the_distance_on_the_plane(float x, float y, bool shown)
    {
        var marker = new GameObject("Near").AddComponent<FovMap>();
        marker.vector = 0.6f;
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(marker.Transform, false);
        // Starts in the opposite state, so the check passes only if the marker really switches it.
        ring.SetActive(!shown);
        var hero = new GameObject("Hero");

        // Height above the plane does not count.
        hero.Transform.Position = new Vector3(x, y, 5f);
        marker.obj = hero;
        _runner.Step();

        Assert.Equal(shown, ring.ActiveSelf);
    }

    [Fact]
    public void A_hidden_hero_marker_reveals_nothing()
    {
        var marker = new GameObject("Near").AddComponent<FovMap>();
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(marker.Transform, false);
        var hero = new GameObject("Hero");
        marker.obj = hero;
        // Hero and marker share one position, so only the hero's inactive state can hide the ring.
        hero.SetActive(false);
        _runner.Step();

        Assert.False(ring.ActiveSelf);
    }
}
