namespace Duskvale.Engine.Scenes;

/// <summary>A prepared scene, ready to be turned into objects.</summary>
public interface ISceneDefinition
{
    /// <summary>
    /// Creates the scene's root objects on the main thread. New objects land in <paramref name="scene"/>;
    /// their Awake and OnEnable run once the whole scene is built, so fields may be set freely here.
    /// </summary>
    void Build(Scene scene);
}
