namespace Duskvale.Server.Guilds;

/// <summary>The ranks as the client numbers them.</summary>
internal static class GuildRank
{
    public const int Member = 0;
    public const int Head = 1;
    public const int Deputy = 2;
    public const int Assistant = 3;

    /// <summary>Head first, then deputy, assistant, member: who takes over when the head leaves.</summary>
    public static int Seniority(int rank) => rank switch
    {
        Head => 0,
        Deputy => 1,
        Assistant => 2,
        _ => 3,
    };

    /// <summary>Whether a member of rank <paramref name="actor"/> may let players in or turn them away.</summary>
    public static bool MayAdmit(int actor) => actor is Head or Deputy;

    /// <summary>Whether <paramref name="actor"/> may give <paramref name="target"/> rank <paramref name="to"/> or put them out.</summary>
    public static bool MayManage(int actor, int target, int? to) => actor switch
    {
        Head => target != Head && to is null or Member or Deputy or Assistant,
        Deputy => target is Member or Assistant && to is null or Member or Assistant,
        _ => false,
    };
}
