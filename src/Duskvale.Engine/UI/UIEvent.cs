using Duskvale.Engine.Logging;

namespace Duskvale.Engine.UI;

/// <summary>
/// Listeners of a widget event. Adding or removing during an invoke takes effect from the next invoke;
/// a throwing listener is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener; listeners are called in the order they were added.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes a listener; one that is not registered is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener; a listener added or removed meanwhile takes effect next time.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("UI event listener failed", e);
            }
        }
    }
}
