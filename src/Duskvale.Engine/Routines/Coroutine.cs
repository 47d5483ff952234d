using System.Collections;

namespace Duskvale.Engine.Routines;

/// <summary>
/// Handle of a running routine. Yield it from another routine to wait for it; pass it to
/// <see cref="Component.StopCoroutine(Coroutine)"/> to end it.
/// </summary>
public sealed class Coroutine
{
    internal IEnumerator?[] Stack = new IEnumerator?[4];
    internal int Depth;
    internal WaitKind Kind;
    internal double Due;
    internal int YieldFrame;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? Awaited;
    internal Coroutine? Waiter;

    internal Coroutine(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack[0] = root;
        Depth = 1;
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    internal IEnumerator Root { get; }

    /// <summary>False once the routine finished, threw, was stopped, or its owner went away.</summary>
    public bool IsRunning { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        Realtime,
        Custom,
        Routine,
    }
}
