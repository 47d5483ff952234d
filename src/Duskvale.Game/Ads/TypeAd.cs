namespace Duskvale.Game.Ads;

/// <summary>The kinds of advertisement.</summary>
public enum TypeAd
{
    Revive = 0,
    Event = 1,
    newLoc = 2,
}
