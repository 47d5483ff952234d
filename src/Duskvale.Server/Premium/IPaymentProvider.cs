namespace Duskvale.Server.Premium;

/// <summary>
/// Takes a real-money payment for a premium offer. It runs on the game loop, so it must answer at once
/// (a provider that confirms payments made beforehand, not one that waits on a network).
/// </summary>
public interface IPaymentProvider
{
    /// <summary>
    /// Asks for a payment of <paramref name="cents"/> (hundredths of the shop's price unit) from the character.
    /// The offer is bought only on a confirmation with a reference that was never paid before.
    /// </summary>
    PaymentResult Charge(long characterId, string offer, int cents);
}
