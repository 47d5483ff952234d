namespace Duskvale.Server.Premium;

/// <summary>The shipped provider: no payment service is configured, so offers priced in money cannot be bought.</summary>
public sealed class NoPaymentProvider : IPaymentProvider
{
    public const string Reason = "NoPayments";

    public PaymentResult Charge(long characterId, string offer, int cents) => PaymentResult.Refuse(Reason);
}
