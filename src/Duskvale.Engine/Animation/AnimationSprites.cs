using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Animation;

/// <summary>Turns a frame reference "sheet:name" into a sprite; the asset layer installs the resolver.</summary>
public static class AnimationSprites
{
    private static Func<string, Sprite?>? _resolver;

    /// <summary>Turns a frame's sprite name into a sprite; set by whoever loads the set's pictures.</summary>
    public static Func<string, Sprite?>? Resolver
    {
        get => Volatile.Read(ref _resolver);
        set => Volatile.Write(ref _resolver, value);
    }

    /// <summary>The sprite for a frame name, or null when no resolver is set or it knows none.</summary>
    public static Sprite? Resolve(string frame) => Resolver?.Invoke(frame);
}
