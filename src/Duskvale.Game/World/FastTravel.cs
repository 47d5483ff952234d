using System.Numerics;
using Duskvale.Engine;

namespace Duskvale.Game.World;

/// <summary>Travel by coach: where the hero boarded and whether it arrives by coach.</summary>
public sealed class FastTravel : Component
{
    /// <summary>Silver per world unit travelled.</summary>
    public const int PricePerUnit = 7;

    /// <summary>The coach the hero last touched.</summary>
    public static Vector3 Pos;

    /// <summary>The next location is reached by coach.</summary>
    public static bool Teleport;

    /// <summary>The world map controller.</summary>
    public GameObject? globalMap;

    /// <summary>Silver for the trip from <see cref="Pos"/> to <paramref name="newPos"/>: distance in the plane times 7, truncated.</summary>
    public static int GetValueTeleport(Vector3 newPos)
    {
        float dx = newPos.X - Pos.X;
        float dy = newPos.Y - Pos.Y;
        return (int)(MathF.Sqrt((dx * dx) + (dy * dy)) * PricePerUnit);
    }

    internal static void Reset()
    {
        Pos = Vector3.Zero;
        Teleport = false;
    }
}
