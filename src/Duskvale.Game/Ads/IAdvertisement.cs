namespace Duskvale.Game.Ads;

/// <summary>One full-screen advertisement: loaded, shown once, then thrown away.</summary>
public interface IAdvertisement
{
    bool IsLoaded { get; }

    event Action? Opened;

    event Action? Closed;

    /// <summary>The player watched it to its end; raised at most once.</summary>
    event Action? RewardEarned;

    /// <summary>It cannot be shown, with a text for the player.</summary>
    event Action<string>? Failed;

    /// <summary>Starts loading; <paramref name="subject"/> names what the reward is for (an event), or is empty.</summary>
    void Load(string subject);

    void Show();

    void Destroy();
}
