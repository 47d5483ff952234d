namespace Duskvale.Engine;

/// <summary>Which trigger callback <see cref="GameObject.RaiseTrigger"/> delivers.</summary>
public enum TriggerPhase
{
    /// <summary>A collider started touching the trigger.</summary>
    Enter,
    /// <summary>A collider is still touching the trigger.</summary>
    Stay,
    /// <summary>A collider stopped touching the trigger.</summary>
    Exit,
}
