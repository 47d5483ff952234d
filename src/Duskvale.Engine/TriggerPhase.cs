namespace Duskvale.Engine;

/// <summary>Which trigger callback <see cref="GameObject.RaiseTrigger"/> delivers.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
