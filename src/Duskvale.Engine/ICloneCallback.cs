namespace Duskvale.Engine;

/// <summary>
/// Implemented by components or [Serializable] data objects that must fix up state after Instantiate copied
/// their serialized fields. Called on the copy before any Awake of the new hierarchy.
/// </summary>
public interface ICloneCallback
{
    void OnAfterClone();
}
