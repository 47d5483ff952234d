namespace Duskvale.Server.World;

/// <summary>The creature of the companion the hero wears, as others in the location draw it.</summary>
internal sealed record WornCompanion(string Key);
