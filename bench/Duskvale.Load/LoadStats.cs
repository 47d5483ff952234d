namespace Duskvale.Load;

/// <summary>What every player of the run records into.</summary>
internal sealed class LoadStats
{
    public LatencyHistogram KeepAlive { get; } = new("CheckConnect -> ConnectedActive");

    public LatencyHistogram Move { get; } = new("Moved -> relay at a neighbour");

    public LatencyHistogram Skill { get; } = new("skill (PlayAnim + SetAgr) -> Synchronization_Mob");

    public LatencyHistogram Chat { get; } = new("Message -> own line back");

    public LatencyHistogram Buy { get; } = new("NPC_SHOP Buy -> answer");

    public LatencyHistogram Sell { get; } = new("NPC_SHOP Sale -> answer");

    public LatencyHistogram Echo { get; } = new("raw loopback echo (same run)");

    public LatencyHistogram[] All => [KeepAlive, Move, Skill, Chat, Buy, Sell, Echo];

    /// <summary>Frames read by all players; each keeps its own count.</summary>
    public IReadOnlyList<LoadPlayer> Players { get; set; } = [];

    public long FramesReceived
    {
        get
        {
            long sum = 0;
            foreach (var player in Players)
            {
                sum += Volatile.Read(ref player.FramesReceived);
            }

            return sum;
        }
    }

    public long FramesSent;

    public long BuysDone;

    public long BuysRefused;

    public long SalesDone;

    public long Refusals;

    public long Disconnects;
}
