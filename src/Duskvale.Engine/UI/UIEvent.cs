using Duskvale.Engine.Logging;

namespace Duskvale.Engine.UI;

/// <summary>
/// Listeners of a widget event. Adding or removing during an invoke takes effect from the next invoke;
/// a throwing listener is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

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
