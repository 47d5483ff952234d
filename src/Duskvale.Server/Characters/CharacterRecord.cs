namespace Duskvale.Server.Characters;

/// <summary>The character's own row: what the hero record and the list are made from.</summary>
internal sealed record CharacterRecord(
    long Id,
    long AccountId,
    string Name,
    int Class,
    int Level,
    int Exp,
    int Health,
    int MaxHealth,
    int Energy,
    double PosX,
    double PosY,
    string Location,
    string ReviveLocation,
    bool IntroductionSeen,
    int GuildId,
    int UnitId,
    long Silver,
    long AncientRunes,
    int SkinWorn);
