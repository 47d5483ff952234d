using System.Runtime.CompilerServices;
using Duskvale.Engine;

namespace Duskvale.Game;

/// <summary>
/// Every static of the game, as the process started, put back by each runtime reset: a new static field needs no
/// reset code of its own. Fields that are settings of the process carry <see cref="KeepOnResetAttribute"/>.
/// </summary>
public static class GameStatics
{
    [KeepOnReset]
    private static StaticState? _fresh;

    /// <summary>Static fields a reset puts back.</summary>
    public static int Count => _fresh?.Count ?? 0;

    /// <summary>Puts every static of the game back to its state at the start of the process.</summary>
    public static void Reset() => _fresh?.Restore();

    /// <summary>Puts back only the statics of <paramref name="type"/> (and of the types nested in it).</summary>
    public static void Reset(Type type) => _fresh?.Restore(type);

#pragma warning disable CA2255 // Read before any other game code ran, so what is captured is the start of the process.
    [ModuleInitializer]
    internal static void Capture()
#pragma warning restore CA2255
    {
        _fresh = StaticState.Capture(typeof(GameStatics).Assembly);
        EngineRuntime.AddResetter(Reset);
    }
}
