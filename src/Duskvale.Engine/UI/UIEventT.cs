using Duskvale.Engine.Logging;

namespace Duskvale.Engine.UI;

/// <summary>Listeners of a widget event with a value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener; listeners are called in the order they were added.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes a listener; one that is not registered is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        // Only the first match goes: a listener added twice still runs once.
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener with the value; a listener added or removed meanwhile takes effect next time.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error("UI event listener failed", e);
            }
        }
    }
}
