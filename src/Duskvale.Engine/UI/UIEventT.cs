/*
 * Keeps listeners in an array that is replaced on every add or remove and not changed in place.
 * Invoke therefore finishes over the array it started with, in the order of adding, even when a
 * listener changes the list.
 */
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.UI;

/// <summary>Listeners of a widget event with a value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        // Only the first match goes: a listener added twice still runs once.
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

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
