/*
 * A press of the button runs Switch, which checks the time since the last change, flips On, sends
 * the new mode to the server and has Show redraw the label from On.
 */
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.UI;

/// <summary>The hero's player-versus-player switch on the interface: at most one change per thirty seconds, as the server allows.</summary>
public sealed class PvpSwitch : Component
{
    public const double ChangeSeconds = 30;

    private static readonly string[] OnText = ["ПвП: вкл", "PvP: on"];
    private static readonly string[] OffText = ["ПвП: выкл", "PvP: off"];

    public Button? Button;

    public Text? Label;

    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first press is accepted whatever
    /// the clock reads.
    /// </summary>
    private double _changedAt = double.NegativeInfinity;

    /// <summary>The mode this client asked for last.</summary>
    public bool On { get; private set; }

    public override void Awake()
    {
        Button?.OnClick.AddListener(Switch);
        Show();
    }

    public void Switch()
    {
        var now = StatementServer.Clock();
        // A refused press leaves _changedAt alone and so does not lengthen the wait: after a
        // change at 100, 129 is refused and 130 accepted.
        if (now - _changedAt < ChangeSeconds)
        {
            MessageNotification.Post(Extension.PVPStatus, "#FFFFFF");
            return;
        }

        _changedAt = now;
        // Flipped before the send and Show, since both read the new mode.
        On = !On;
        Client.instance?.Send(On ? "True" : "False", "SetNewPvpStatus");
        Show();
    }

    private void Show()
    {
        if (Label != null)
        {
            var lang = Extension.Language == 0 ? 0 : 1;
            Label.Value = On ? OnText[lang] : OffText[lang];
            Label.Color = On ? new Duskvale.Engine.Rendering.Color(1f, 0.3f, 0.3f) : Duskvale.Engine.Rendering.Color.White;
        }
    }
}
