namespace Duskvale.Game.Ads;

/// <summary>Asks for an advertisement and is told once its reward has been earned.</summary>
public interface IAdMob
{
    void DoneAdvertising();
}
