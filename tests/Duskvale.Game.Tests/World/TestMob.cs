/*
 * Test double for a monster whose Disable and Respawn change the Dead flag and the object's active
 * state together, so a test can check either one.
 */
using Duskvale.Engine;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>A monster that records what the location did to it.</summary>
public sealed class TestMob : Component, ILocationMob
{
    public int ID { get; set; } = -1;

    public bool Loaded { get; private set; }

    public bool Dead { get; private set; }

    public void LoadScene() => Loaded = true;

    public void Disable()
    {
        Dead = true;
        GameObject.SetActive(false);
    }

    public void Respawn()
    {
        Dead = false;
        GameObject.SetActive(true);
    }
}
