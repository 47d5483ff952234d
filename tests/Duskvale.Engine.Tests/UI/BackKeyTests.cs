/*
 * Checks how Escape is shared between BackPressed listeners and the BackUnused fallback. The
 * fallback runs when the listeners leave the active flags of objects as they were, and KeyDown
 * reports the key as used in both cases.
 */
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public sealed class BackKeyTests : UIFixture
{
    [Fact]
    public void Escape_goes_to_the_fallback_only_when_no_back_listener_opened_or_closed_anything()
    {
        var panel = new GameObject("Panel");
        var fallbacks = 0;
        Events.BackPressed.AddListener(() =>
        {
            if (panel.ActiveSelf)
            {
                panel.SetActive(false);
            }
        });
        Events.BackUnused.AddListener(() => fallbacks++);

        Assert.True(Events.KeyDown(Key.Escape));
        Assert.Equal(0, fallbacks);
        Assert.False(panel.ActiveSelf);

        // The panel is already closed, so the listener changes nothing and the fallback gets its
        // first call.
        Assert.True(Events.KeyDown(Key.Escape));
        Assert.Equal(1, fallbacks);

        // Setting a flag to what it already is changes nothing.
        Events.BackPressed.AddListener(() => panel.SetActive(false));
        Assert.True(Events.KeyDown(Key.Escape));
        Assert.Equal(2, fallbacks);
    }

    [Fact]
    public void With_only_a_fallback_Escape_is_still_used()
    {
        var fallbacks = 0;
        Events.BackUnused.AddListener(() => fallbacks++);

        Assert.True(Events.KeyDown(Key.Escape));
        Assert.Equal(1, fallbacks);
    }
}
