using System.Collections;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine;

/// <summary>
/// Handlers that any number of subsystems add to, called in the order they were added. One that throws is
/// logged and the rest still run. Calling allocates nothing: the handlers are kept in an array that is
/// replaced, never changed, when one is added or removed, so a handler may also add or remove handlers
/// while it is called (the change applies from the next call). It enumerates its handlers and has Clear and Add,
/// so a runtime reset empties a static list again: the reset drops objects without their OnDestroy, and a handler
/// of a dropped object must not go on answering in the next run.
/// </summary>
public sealed class HandlerList<TSender, TArg> : IEnumerable<Action<TSender, TArg>>
{
    private readonly string _name;
    private Action<TSender, TArg>[] _handlers = [];

    /// <param name="name">Names the list in the log when a handler fails.</param>
    public HandlerList(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _name = name;
    }

    /// <summary>How many handlers are added.</summary>
    public int Count => _handlers.Length;

    /// <summary>Adds a handler after those already added.</summary>
    public void Add(Action<TSender, TArg> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers = [.. _handlers, handler];
    }

    /// <summary>Removes the latest addition of <paramref name="handler"/>; false when it was not there.</summary>
    public bool Remove(Action<TSender, TArg> handler)
    {
        var handlers = _handlers;
        var at = Array.LastIndexOf(handlers, handler);
        if (at < 0)
        {
            return false;
        }

        var left = new Action<TSender, TArg>[handlers.Length - 1];
        Array.Copy(handlers, 0, left, 0, at);
        Array.Copy(handlers, at + 1, left, at, handlers.Length - at - 1);
        _handlers = left;
        return true;
    }

    /// <summary>Removes every handler.</summary>
    public void Clear() => _handlers = [];

    /// <summary>Calls every handler in order; one that throws is logged and the rest still run.</summary>
    public void Invoke(TSender sender, TArg arg)
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](sender, arg);
            }
            catch (Exception e)
            {
                // One subsystem's fault must not silence the others, nor stop the frame.
                Log.Error($"{_name}: handler {handlers[i].Method.DeclaringType?.Name}.{handlers[i].Method.Name} failed", e);
            }
        }
    }

    /// <summary>The handlers added now, in order.</summary>
    public IEnumerator<Action<TSender, TArg>> GetEnumerator() => ((IEnumerable<Action<TSender, TArg>>)_handlers).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
