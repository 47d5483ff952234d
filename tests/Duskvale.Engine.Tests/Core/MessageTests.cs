/*
 * Checks that SendMessage and BroadcastMessage find operations by name on a GameObject's
 * components, pick an overload by the argument, contain failures and run returned routines. The
 * nested receivers write entries such as "npc.Play" to the static Heard list, and the tests
 * compare that list in order. xUnit creates a new MessageTests for each test case, so the
 * constructor empties the list first. Parallel cases would mix their entries, which the "statics"
 * collection prevents.
 */
using System.Collections;
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class MessageTests : EngineTest
{
    private static readonly List<string> Heard = [];

    private class Listener : Component
    {
        public void Play() => Heard.Add($"{Name}.Play");

        public void LoadStats(int level) => Heard.Add($"{Name}.LoadStats({level})");

        /// <summary>
        /// Private on purpose: DerivedListener must receive "Hidden" too, which needs a search
        /// through the base type, because reflection on a derived type does not return inherited
        /// private methods.
        /// </summary>
        private void Hidden() => Heard.Add($"{Name}.Hidden");

        public void Target(object? who) => Heard.Add($"{Name}.Target({who ?? "null"})");
    }

    private sealed class DerivedListener : Listener
    {
        public void Use(string text) => Heard.Add($"{Name}.Use(string {text})");

        public void Use() => Heard.Add($"{Name}.Use()");
    }

    private sealed class Broken : Component
    {
        public void Play() => throw new InvalidOperationException("receiver broke");
    }

    private sealed class Scripted : Component
    {
        /// <summary>
        /// Calling an iterator method runs none of its body, so "cut start" can appear only if the
        /// message code also advances the returned enumerator.
        /// </summary>
        public IEnumerator Cut_1()
        {
            Heard.Add("cut start");
            yield return null;
            Heard.Add("cut next frame");
        }
    }

    private sealed class Silent : Component
    {
    }

    public MessageTests() => Heard.Clear();

    [Fact]
    public void Send_reaches_every_component_with_the_operation_and_ignores_the_rest()
    {
        var go = new GameObject("npc");
        go.AddComponent<Listener>();
        go.AddComponent<Silent>();
        var second = go.AddComponent<DerivedListener>();
        // Disabling the second component must not keep messages from it, hence two entries for
        // each operation below.
        second.Enabled = false;

        go.SendMessage("Play");
        go.SendMessage("Hidden");
        go.SendMessage("NoSuchOperation");
        go.SendMessage("Update");

        Assert.Equal(["npc.Play", "npc.Play", "npc.Hidden", "npc.Hidden"], Heard);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// An empty expectation means nothing was called: LoadStats has no parameterless form, and an
    /// int accepts neither null nor "three". Use falls back to its parameterless overload for 5,
    /// and null picks that overload as well, even though a string could be null. Target has only
    /// the object parameter, so it receives the null.
    /// </summary>
    [Theory]
    [InlineData("LoadStats", 3, "npc.LoadStats(3)")]
    [InlineData("LoadStats", null, "")]
    [InlineData("LoadStats", "three", "")]
    [InlineData("Use", "x", "npc.Use(string x)")]
    [InlineData("Use", 5, "npc.Use()")]
    [InlineData("Use", null, "npc.Use()")]
    [InlineData("Target", null, "npc.Target(null)")]
    [InlineData("Target", 7, "npc.Target(7)")]
    public void The_argument_picks_the_overload_that_accepts_it(string message, object? argument, string expected)
    {
        var go = new GameObject("npc");
        go.AddComponent<DerivedListener>();

        go.SendMessage(message, argument);

        Assert.Equal(expected, string.Join(";", Heard));
    }

    [Fact]
    public void A_throwing_receiver_is_logged_with_the_message_name_and_the_others_still_run()
    {
        var go = new GameObject("boss");
        go.AddComponent<Broken>();
        // Added after Broken, so its entry in Heard shows that delivery goes on past the
        // exception.
        go.AddComponent<Listener>();

        go.SendMessage("Play");
        Runner.Step();

        Assert.Equal(["boss.Play"], Heard);
        Assert.Contains(Errors, e => e.Contains("Message \"Play\" to boss (Broken) failed", StringComparison.Ordinal)
            && e.Contains("receiver broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Broadcast_reaches_descendants_and_skips_inactive_branches()
    {
        var scene = new GameObject("scene");
        scene.AddComponent<Listener>();
        var step = new GameObject("step");
        step.Transform.SetParent(scene.Transform);
        step.AddComponent<Listener>();
        var deep = new GameObject("deep");
        deep.Transform.SetParent(step.Transform);
        deep.AddComponent<Listener>();
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(scene.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Listener>();
        var underHidden = new GameObject("underHidden");
        underHidden.Transform.SetParent(hidden.Transform);
        underHidden.AddComponent<Listener>();

        // Delivery goes from parent to child and leaves out hidden together with underHidden,
        // which is itself active. The SendMessage that follows stays on step, so deep is heard
        // once.
        scene.BroadcastMessage("Play");
        step.SendMessage("Play");

        Assert.Equal(["scene.Play", "step.Play", "deep.Play", "step.Play"], Heard);
    }

    [Fact]
    public void An_operation_returning_a_routine_runs_as_one()
    {
        var go = new GameObject("cut");
        go.AddComponent<Scripted>();

        // The part before the first yield runs inside SendMessage; the rest needs a frame step.
        go.SendMessage("Cut_1");
        Assert.Equal(["cut start"], Heard);
        Runner.Step();

        Assert.Equal(["cut start", "cut next frame"], Heard);
    }
}
