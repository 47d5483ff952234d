namespace Duskvale.Game.Ads;

/// <summary>Our own advertisement of the game, shown on the house screen; the server says how long it runs and grants its reward.</summary>
public sealed class HouseAdvertisementClient(HouseAd screen) : IAdvertisementClient
{
    public void Initialize()
    {
    }

    public IAdvertisement Create(string unitId, TypeAd kind) => new HouseAdvertisement(screen, kind);
}
