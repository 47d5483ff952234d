/*
 * Checks the limit on attempts per key within a sliding time window, using a fake clock so that
 * ages are exact. Begin marks an attempt as running, and Record turns it into a failure, while
 * Release drops it without one. Allows is asked separately and tells whether the key has a slot
 * left.
 */
using Duskvale.Server.Accounts;

namespace Duskvale.Server.Tests.Accounts;

public sealed class AttemptLimiterTests
{
    private readonly FakeTimeProvider _clock = new();

    [Fact]
    public void Failures_within_the_window_close_the_key_until_they_age_out()
    {
        var limiter = new AttemptLimiter(3, TimeSpan.FromMinutes(1), _clock);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(limiter.Allows("alice"));
            limiter.Begin("alice");
            limiter.Record("alice");
            // Failures fall at 0, 10 and 20 s, and the clock stands at 30 s when the loop ends.
            _clock.Advance(TimeSpan.FromSeconds(10));
        }

        Assert.False(limiter.Allows("alice"));
        // Keys are counted apart: alice's failures do not touch bob.
        Assert.True(limiter.Allows("bob"));

        // The first failure is 60 s old after 30 s more: one slot opens, not all three.
        _clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(limiter.Allows("alice"));
        limiter.Begin("alice");
        limiter.Record("alice");
        Assert.False(limiter.Allows("alice"));
    }

    [Fact]
    public void Attempts_in_flight_count_and_released_ones_leave_no_trace()
    {
        var limiter = new AttemptLimiter(2, TimeSpan.FromMinutes(1), _clock);
        limiter.Begin("alice");
        limiter.Begin("alice");
        // Two running attempts fill the limit of 2 before either has failed.
        Assert.False(limiter.Allows("alice"));

        limiter.Release("alice");
        limiter.Release("alice");
        Assert.True(limiter.Allows("alice"));
        // The clock stands still in this test, so the key is gone through Release and not through
        // age.
        Assert.Equal(0, limiter.Count);

        limiter.Begin("alice");
        limiter.Record("alice");
        limiter.Begin("alice");
        limiter.Record("alice");
        Assert.False(limiter.Allows("alice"));
        limiter.Clear("alice");
        Assert.True(limiter.Allows("alice"));
        Assert.Equal(0, limiter.Count);
    }

    [Fact]
    public void Keys_of_past_windows_are_swept_away()
    {
        var limiter = new AttemptLimiter(1, TimeSpan.FromMinutes(1), _clock);
        for (var i = 0; i < 5000; i++)
        {
            limiter.Begin("old" + i);
            limiter.Record("old" + i);
        }

        // Two minutes put the old keys well outside the one-minute window.
        _clock.Advance(TimeSpan.FromMinutes(2));
        for (var i = 0; i < 5000; i++)
        {
            limiter.Begin("new" + i);
            limiter.Record("new" + i);
        }

        // Nothing here asks for a sweep, so ordinary use must do it; without one 10,000 keys would
        // remain.
        Assert.True(limiter.Count <= 5000, $"{limiter.Count} keys kept");
    }

    [Fact]
    public void Key_under_attack_keeps_only_its_newest_events_and_reopens_when_they_age_out()
    {
        var limiter = new AttemptLimiter(3, TimeSpan.FromMinutes(1), _clock);
        for (var i = 0; i < 100; i++)
        {
            limiter.Begin("alice");
            limiter.Record("alice");
            _clock.Advance(TimeSpan.FromSeconds(1));
        }

        // Failures fall at 0 to 99 s and the clock stands at 100 s. Many are still within the
        // minute, but the three newest, at 97, 98 and 99 s, are enough to decide a limit of 3.
        Assert.Equal(3, limiter.Recent("alice"));
        _clock.Advance(TimeSpan.FromSeconds(56));
        // At 156 s the oldest one kept is 59 s old, one second short of leaving the window.
        Assert.False(limiter.Allows("alice"));
        Assert.Equal(3, limiter.Recent("alice"));
        _clock.Advance(TimeSpan.FromSeconds(4));
        // At 160 s the three are 61 to 63 s old and gone together.
        Assert.True(limiter.Allows("alice"));
        Assert.Equal(0, limiter.Recent("alice"));
    }
}
