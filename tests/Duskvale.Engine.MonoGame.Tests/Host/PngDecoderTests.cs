/*
 * Encodes small pictures in memory and checks that PngDecoder returns premultiplied RGBA bytes,
 * and throws InvalidDataException for input that is not a complete PNG.
 */
using StbImageWriteSharp;

namespace Duskvale.Engine.MonoGame.Tests.Host;

public class PngDecoderTests
{
    private static byte[] Png(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public void Decodes_and_premultiplies_alpha()
    {
        // The second pixel is half transparent: 200 * 128 / 255 gives 100, and likewise 100
        // becomes 50 and 50 becomes 25. The opaque pixel stays as it is.
        var png = Png(2, 1, [255, 128, 0, 255, 200, 100, 50, 128]);
        var rgba = PngDecoder.Decode(png, out var w, out var h);
        Assert.Equal((2, 1), (w, h));
        Assert.Equal(new byte[] { 255, 128, 0, 255, 100, 50, 25, 128 }, rgba);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void Garbage_is_refused_with_a_clear_error(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(bytes, out _, out _));

    [Fact]
    public void Truncated_file_is_refused()
    {
        // 64 bytes are 4 x 4 pixels of 4 channels; half the encoded file keeps a valid start but
        // loses its end.
        var png = Png(4, 4, new byte[64]);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png[..(png.Length / 2)], out _, out _));
    }
}
