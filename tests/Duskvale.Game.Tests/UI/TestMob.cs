using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.UI;

/// <summary>A monster as the target panel and the attack see it, with a touch shape tagged "Mob" under it.</summary>
internal sealed class TestMob : Component, IMobTarget, ILocationMob
{
    public int Health;
    public int Max;
    public bool Dead;

    public bool IsDead => Dead;

    public string TargetName => Name;

    public int TargetHealth => Health;

    public int TargetMaxHealth => Max;

    public Vector2 MarkerOffset => new(0f, -0.3f);

    public int ID { get; set; }

    public void LoadScene()
    {
    }

    public void Disable() => GameObject.SetActive(false);

    public void Respawn() => GameObject.SetActive(true);

    /// <summary>Registers the monster as the location's monster <paramref name="id"/>.</summary>
    public TestMob In(int id)
    {
        ID = id;
        LocationsData.AllMobs[id] = this;
        return this;
    }

    public static TestMob Create(string name, Vector2 at, int health = 50, int max = 50)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var shape = new GameObject("Touch") { Tag = "Mob" };
        shape.Transform.SetParent(go.Transform, false);
        var mob = go.AddComponent<TestMob>();
        mob.Health = health;
        mob.Max = max;
        return mob;
    }
}
