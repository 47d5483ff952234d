/*
 * Checks that DesktopApp.AnnouncedIdentifier returns the server's identifier from a complete,
 * valid greeting and null otherwise. The theory plays the server over a loopback socket, sends one
 * byte array from Greetings and compares the answer. The fact covers a port where nothing listens.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Duskvale.Desktop;

namespace Duskvale.Engine.MonoGame.Tests.Desktop;

/// <summary>The identifier a named server announces in its greeting, read before the window opens.</summary>
public class GreetingProbeTests
{
    private static byte[] Frame(string text) => WireFrames.Frame(text);

    /// <summary>
    /// Each row pairs the raw bytes sent with the identifier expected back. Extra fields or a
    /// second frame after the greeting do no harm, while 65 characters, a control character, a
    /// stray leading byte or a cut-off frame give null.
    /// </summary>
    public static TheoryData<byte[], string?> Greetings() => new()
    {
        { Frame("Connected|0|Вальтемир-1"), "Вальтемир-1" },
        { Frame("Connected|0|alpha|extra"), "alpha" },
        { [.. Frame("Connected|0|alpha"), .. Frame("Links|0|x")], "alpha" },
        { Frame("Links|0|alpha"), null },
        { Frame("Connected|0|"), null },
        { Frame("Connected|0|a\u0001b"), null },
        { Frame("Connected|0|" + new string('x', 65)), null },
        { [0, .. Frame("Connected|0|alpha")], null },
        { [2, (byte)'1', (byte)'x'], null },
        { Encoding.ASCII.GetBytes("\u00049999"), null },
        { Frame("Connected|0|alpha")[..8], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Greetings))]
    public async Task Only_a_whole_well_formed_greeting_names_the_server(byte[] sent, string? expected)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serving = Task.Run(async () =>
        {
            using var peer = await listener.AcceptSocketAsync();

            // Header and payload in separate writes, then the peer hangs up. The probe may hang up first,
            // having seen enough of a bad greeting.
            try
            {
                // For the empty row the cut is 0, so nothing is sent and the probe only sees the
                // connection end.
                var cut = Math.Min(1, sent.Length);
                await peer.SendAsync(sent.AsMemory(0, cut), SocketFlags.None);
                await peer.SendAsync(sent.AsMemory(cut), SocketFlags.None);
                peer.Shutdown(SocketShutdown.Send);
                var rest = new byte[16];
                while (await peer.ReceiveAsync(rest, SocketFlags.None) > 0)
                {
                }
            }
            catch (SocketException)
            {
            }
        });

        var announced = await Task.Run(() => DesktopApp.AnnouncedIdentifier(IPAddress.Loopback, port));

        Assert.Equal(expected, announced);
        // Awaited while the listener is still open, so that an unexpected failure on the serving
        // side fails the test.
        await serving;
    }

    [Fact]
    public void A_server_that_is_down_names_nothing()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port is read while the listener is bound; stopping it then leaves a port that
        // refuses connections.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Assert.Null(DesktopApp.AnnouncedIdentifier(IPAddress.Loopback, port));
    }
}
