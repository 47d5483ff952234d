namespace Duskvale.Engine.Scenes;

/// <summary>Whether a loaded scene replaces the loaded scenes or is added to them.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene except the kept objects, then loads the new one as the active scene.</summary>
    Single,

    /// <summary>Loads the scene beside the loaded ones; the active scene stays.</summary>
    Additive,
}
