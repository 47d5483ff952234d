namespace Duskvale.Engine.Animation;

/// <summary>What playback reports to the object it animates.</summary>
internal interface IAnimationSink
{
    /// <summary>The shown frame changed; <see cref="CompiledState.SpriteOf"/> gives its sprite.</summary>
    void ShowFrame(CompiledState state, int frame, string setName);

    void FireEvent(string function, object? argument);

    void StateEnded(string state);
}
