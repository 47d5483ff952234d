namespace Duskvale.Server.World;

/// <summary>A player's player-versus-player mode for this connection, and when it last changed.</summary>
internal sealed record PvpState(bool On, DateTimeOffset ChangedAt);
