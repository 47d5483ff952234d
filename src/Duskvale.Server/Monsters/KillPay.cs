using Duskvale.Server.Items;

namespace Duskvale.Server.Monsters;

/// <summary>One rolled reward of a kill, before it is applied to the killer's save.</summary>
public sealed record KillPay(int Exp, int Silver, int Runes, IReadOnlyList<ItemAmount> Items);
