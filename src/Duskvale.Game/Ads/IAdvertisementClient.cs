namespace Duskvale.Game.Ads;

/// <summary>What shows full-screen advertisements: our own house advertisement, or a network's client.</summary>
public interface IAdvertisementClient
{
    void Initialize();

    /// <summary>A new advertisement of the unit, not yet loaded.</summary>
    IAdvertisement Create(string unitId, TypeAd kind);
}
