using Duskvale.Game.Net;

namespace Duskvale.Game.Ads;

/// <summary>
/// One showing of the house advertisement. Loading asks the server for it ("AdMob|Show|kind[|subject]"); the
/// server's "Ready" with the length loads it, "Refused" fails it. Shown, it counts down on the house screen.
/// </summary>
public sealed class HouseAdvertisement(HouseAd screen, TypeAd kind) : IAdvertisement
{
    private bool _destroyed;

    public event Action? Opened;

    public event Action? Closed;

    public event Action? RewardEarned;

    public event Action<string>? Failed;

    /// <summary>The showing waiting for the server's answer.</summary>
    public static HouseAdvertisement? Pending { get; private set; }

    public bool IsLoaded { get; private set; }

    /// <summary>How long it runs, from the server.</summary>
    public int Seconds { get; private set; }

    public TypeAd Kind => kind;

    public void Load(string subject)
    {
        if (_destroyed)
        {
            return;
        }

        Pending = this;
        var request = kind == TypeAd.Revive ? "Show|Revive" : "Show|Event|" + subject;
        Client.instance?.Send(request, AdMob.EventName);
    }

    /// <summary>The server hands it out for <paramref name="seconds"/>.</summary>
    public void Ready(int seconds)
    {
        if (ReferenceEquals(Pending, this))
        {
            Pending = null;
        }

        Seconds = seconds;
        IsLoaded = !_destroyed;
    }

    public void Fail(string text)
    {
        if (ReferenceEquals(Pending, this))
        {
            Pending = null;
        }

        Failed?.Invoke(text);
    }

    public void Show()
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        screen.Play(this);
        Opened?.Invoke();
    }

    public void Destroy()
    {
        _destroyed = true;
        IsLoaded = false;
        if (ReferenceEquals(Pending, this))
        {
            Pending = null;
        }
    }

    internal void Earned() => RewardEarned?.Invoke();

    internal void Close() => Closed?.Invoke();
}
