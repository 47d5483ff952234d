using Duskvale.Server.Net;

namespace Duskvale.Server.World;

/// <summary>One player standing in a location: who, where, and what others must be told about them.</summary>
internal sealed class Presence(Session session, long characterId, int unitId, string location, float x, float y, DateTimeOffset savedAt)
{
    public Session Session { get; } = session;

    public long CharacterId { get; } = characterId;

    public int UnitId { get; } = unitId;

    public string Location { get; } = location;

    public float X { get; set; } = x;

    public float Y { get; set; } = y;

    /// <summary>The position has moved since it was last written.</summary>
    public bool Unsaved { get; set; }

    public DateTimeOffset SavedAt { get; set; } = savedAt;

    /// <summary>When the hero came into the location.</summary>
    public DateTimeOffset EnteredAt { get; } = savedAt;

    /// <summary>The mount ridden, or null on foot; newcomers are told so they see it.</summary>
    public string? MountKey { get; set; }

    public string MountSpeed { get; set; } = "0";
}
