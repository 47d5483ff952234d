namespace Duskvale.Engine;

/// <summary>
/// Implemented by components or [Serializable] data objects that must fix up state after Instantiate copied
/// their serialized fields. Called on the copy before any Awake of the new hierarchy.
/// </summary>
public interface ICloneCallback
{
    /// <summary>Called on the copy after an object was deep-copied, to rebuild what a copy must not share.</summary>
    void OnAfterClone();
}
