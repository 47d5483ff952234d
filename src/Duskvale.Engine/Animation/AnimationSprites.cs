using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Animation;

/// <summary>Turns a frame reference "sheet:name" into a sprite; the asset layer installs the resolver.</summary>
public static class AnimationSprites
{
    private static Func<string, Sprite?>? _resolver;

    public static Func<string, Sprite?>? Resolver
    {
        get => Volatile.Read(ref _resolver);
        set => Volatile.Write(ref _resolver, value);
    }

    public static Sprite? Resolve(string frame) => Resolver?.Invoke(frame);
}
