namespace Duskvale.Load;

/// <summary>One location the players are spread over: the hops that lead there from the start, its entry event and a shared monster.</summary>
/// <param name="Route">Entry requests from the start location on, the last one entering this location.</param>
/// <param name="Monster">A monster every player there sees (for the aggression skill); -1 when none.</param>
internal sealed record LoadTarget(string Name, IReadOnlyList<string> Route, int Monster);
