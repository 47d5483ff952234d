namespace Duskvale.Engine;

/// <summary>
/// The current instance of a component kind, kept in a static: it reads as null once its object is destroyed
/// or the runtime has been reset, so a stale instance from an earlier run or test is never handed out.
/// </summary>
public struct RuntimeInstance<T>
    where T : Component
{
    private T? _value;
    private int _generation;

    /// <summary>The instance, or null when none is set, it was destroyed, or the runtime was reset since it was set.</summary>
    public readonly T? Value => _generation == EngineRuntime.Generation && _value is { IsDestroyed: false } v ? v : null;

    /// <summary>Sets the current instance for this runtime generation.</summary>
    public void Set(T? value)
    {
        _value = value;
        _generation = EngineRuntime.Generation;
    }

    /// <summary>Forgets <paramref name="leaving"/> if it is the one kept; a newer instance stays.</summary>
    public void Forget(T leaving)
    {
        if (ReferenceEquals(_value, leaving))
        {
            _value = null;
        }
    }
}
