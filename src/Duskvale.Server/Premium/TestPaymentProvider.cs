namespace Duskvale.Server.Premium;

/// <summary>
/// Confirms every payment with a fresh reference: for test servers and local play only, where no money moves.
/// Chosen by the operator explicitly (--payments test); never the default.
/// </summary>
public sealed class TestPaymentProvider : IPaymentProvider
{
    private long _next;

    public PaymentResult Charge(long characterId, string offer, int cents) =>
        PaymentResult.Confirm("test-" + Guid.NewGuid().ToString("N") + "-" + Interlocked.Increment(ref _next).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
