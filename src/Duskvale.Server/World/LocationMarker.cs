using System.Numerics;

namespace Duskvale.Server.World;

/// <summary>A border marker: the way to a neighbouring location and the arrival point when coming from it.</summary>
/// <param name="Neighbour">The location the marker leads to.</param>
/// <param name="LoadPos">"x", "y" or anything else: which coordinates an arrival takes from the marker.</param>
/// <param name="Position">Where the marker stands in the world.</param>
public sealed record LocationMarker(string Neighbour, string LoadPos, Vector2 Position);
