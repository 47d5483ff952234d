namespace Duskvale.Server.Skills;

/// <summary>What the server rules need of one skill asset: its key, the Russian name the bar uses, its top level and kind.</summary>
public sealed record SkillKind(string Key, string BarName, int MaxLvl, bool IsActive);
