/*
 * Checks the connection at the level of frames: the greeting, the built-in requests, and how bytes
 * are cut into messages. A frame is one byte giving the number of length digits, then the payload
 * length in decimal digits, then the UTF-8 payload. Tests that need control over packet borders
 * build frames with TestClient.Frame and send them raw, while the Echo module returns the data so
 * that damage to it would show.
 */
using System.Text;

namespace Duskvale.Server.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public async Task Greeting_announces_identifier_and_status_then_keepalive_and_links_answer()
    {
        await using var server = TestServer.Start(o => o with { Identifier = "Netherlands#1", Status = 3 });
        // Connecting through TestClient directly leaves the greeting unread for the next
        // assertion; after server.ConnectAsync, as the other tests use it, the first frame read is
        // already an answer.
        using var client = await TestClient.ConnectAsync(server.EndPoint);

        Assert.Equal("Connected|0|Netherlands#1|3", await client.ReadTextAsync());

        await client.SendAsync("CheckConnect|");
        // 0x02 '1' '7' then the 17 bytes: exactly what the client's reader expects.
        Assert.Equal([0x02, 0x31, 0x37, .. "ConnectedActive|0"u8.ToArray()], await client.ReadExactAsync(20));

        await client.SendAsync("GetLinks|");
        Assert.Equal(
            "Links|0|https://discord.gg/duskvale|https://t.me/duskvale|https://vk.com/duskvale|https://www.facebook.com/groups/duskvale",
            await client.ReadTextAsync());
    }

    [Fact]
    public async Task Cyrillic_payload_is_counted_in_utf8_bytes_both_ways()
    {
        await using var server = TestServer.Start(extraModules: TestModule.Echo());
        using var client = await server.ConnectAsync();

        // 5 ASCII bytes, 12 Cyrillic letters of two bytes each, one space: 30 bytes for 18 characters.
        var frame = TestClient.Frame("Echo|Железная руда");
        Assert.Equal([0x02, (byte)'3', (byte)'0'], frame[..3]);
        await client.SendRawAsync(frame);

        // "Echo|0|" and the 25 data bytes.
        Assert.Equal([0x02, (byte)'3', (byte)'2'], await client.ReadExactAsync(3));
        Assert.Equal("Echo|0|Железная руда", Encoding.UTF8.GetString(await client.ReadExactAsync(32)));
    }

    [Fact]
    public async Task Two_frames_in_one_packet_are_handled_once_each_in_order()
    {
        await using var server = TestServer.Start(extraModules: TestModule.Echo());
        using var client = await server.ConnectAsync();

        // Both frames go out in one write, so only the length in each header tells the server
        // where the first ends.
        await client.SendRawAsync([.. TestClient.Frame("Echo|первый"), .. TestClient.Frame("Echo|second")]);

        Assert.Equal("Echo|0|первый", await client.ReadTextAsync());
        Assert.Equal("Echo|0|second", await client.ReadTextAsync());
        // Silence afterwards rules out a frame being handled twice.
        Assert.True(await client.IsSilentAsync(200));
    }

    [Fact]
    public async Task Frame_split_over_three_packets_inside_a_character_is_handled_once_intact()
    {
        await using var server = TestServer.Start(extraModules: TestModule.Echo());
        using var client = await server.ConnectAsync();
        var frame = TestClient.Frame("Echo|Ёж");
        // Cuts: inside the length digits, and between the two bytes of 'Ё'.
        var cutInHeader = 2;
        var cutInLetter = frame.Length - 3;
        // Both letters take two bytes, so three bytes from the end lies between 0xD0 and the
        // second byte of 'Ё'. The check guards the cut against a change of the text.
        Assert.Equal(0xD0, frame[cutInLetter - 1]);

        await client.SendRawAsync(frame[..cutInHeader]);
        // The pauses give the server time to read each piece by itself, since TCP may join writes
        // that follow closely.
        await Task.Delay(50);
        await client.SendRawAsync(frame[cutInHeader..cutInLetter]);
        await Task.Delay(50);
        // Nothing may be answered while the payload is incomplete, even though most of it has
        // arrived.
        Assert.True(await client.IsSilentAsync(100));
        await client.SendRawAsync(frame[cutInLetter..]);

        Assert.Equal("Echo|0|Ёж", await client.ReadTextAsync());
        Assert.True(await client.IsSilentAsync(200));
    }
}
