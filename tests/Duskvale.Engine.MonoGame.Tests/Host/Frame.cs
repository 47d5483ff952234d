namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>A captured frame, RGBA, top row first.</summary>
internal sealed record Frame(byte[] Rgba, int Width, int Height)
{
    public (int R, int G, int B) At(int x, int y)
    {
        var i = 4 * (y * Width + x);
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>How many pixels in the rectangle differ from the colour by more than the tolerance.</summary>
    public int CountDifferent(int x0, int y0, int x1, int y1, (int R, int G, int B) from, int tolerance = 12)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.R - from.R) > tolerance || Math.Abs(p.G - from.G) > tolerance || Math.Abs(p.B - from.B) > tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Save(string path) => Screenshot.SavePng(path, Rgba, Width, Height);
}
