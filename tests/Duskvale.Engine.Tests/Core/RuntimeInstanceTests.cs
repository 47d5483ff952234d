/*
 * Checks when a RuntimeInstance lets go of the component it keeps: on destruction, on an engine
 * reset, or when that same component is forgotten.
 */
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class RuntimeInstanceTests : EngineTest
{
    private sealed class Panel : Component
    {
    }

    [Fact]
    public void The_kept_instance_is_gone_after_its_destruction_and_after_a_reset()
    {
        var kept = default(RuntimeInstance<Panel>);
        var first = new GameObject("A").AddComponent<Panel>();
        kept.Set(first);
        Assert.Same(first, kept.Value);

        GameObject.Destroy(first.GameObject);
        EngineRuntime.Tick();
        Assert.Null(kept.Value);

        var second = new GameObject("B").AddComponent<Panel>();
        kept.Set(second);
        // The component itself is not destroyed by the reset, so an empty Value here cannot come
        // from a check for destruction alone.
        EngineRuntime.Reset();
        Assert.False(second.IsDestroyed);
        Assert.Null(kept.Value);
    }

    [Fact]
    public void Forgetting_an_older_instance_keeps_the_newer_one()
    {
        var kept = default(RuntimeInstance<Panel>);
        var old = new GameObject("Old").AddComponent<Panel>();
        var current = new GameObject("New").AddComponent<Panel>();
        kept.Set(old);
        kept.Set(current);

        // Forget clears the slot only if it holds the given instance, so a late goodbye from an
        // old one does no harm.
        kept.Forget(old);
        Assert.Same(current, kept.Value);

        kept.Forget(current);
        Assert.Null(kept.Value);
    }
}
