namespace Duskvale.Server.Premium;

/// <summary>What a payment provider answered: a confirmation with its own reference, or a refusal with the reason.</summary>
public sealed record PaymentResult(bool Confirmed, string Reference, string Reason)
{
    public static PaymentResult Confirm(string reference) => new(true, reference, string.Empty);

    public static PaymentResult Refuse(string reason) => new(false, string.Empty, reason);
}
