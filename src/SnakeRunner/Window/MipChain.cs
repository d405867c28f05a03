namespace SnakeRunner.Window;

/// <summary>
/// A texture's smaller copies made on the processor, each level a 2 × 2 box average of the one above,
/// down to 1 × 1, laid one after the other as raylib uploads them. The software renderer's own
/// mipmap generation costs tens of milliseconds the first time it runs, which the start-up then waits for.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain for an image of this size, the image itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>The RGBA bytes of every level, the full-size image first; each level halves the one before, rounding down but never below 1.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        int levels = Levels(width, height);
        long total = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var chain = new byte[total];
        Array.Copy(rgba, chain, (long)width * height * 4);
        int source = 0, sourceWidth = width, sourceHeight = height;
        int target = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, sourceWidth / 2), h = Math.Max(1, sourceHeight / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, sourceHeight - 1), y1 = Math.Min(2 * y + 1, sourceHeight - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, sourceWidth - 1), x1 = Math.Min(2 * x + 1, sourceWidth - 1);
                    int a = source + (y0 * sourceWidth + x0) * 4, b = source + (y0 * sourceWidth + x1) * 4;
                    int c = source + (y1 * sourceWidth + x0) * 4, d = source + (y1 * sourceWidth + x1) * 4;
                    int o = target + (y * w + x) * 4;
                    for (int channel = 0; channel < 4; channel++)
                        chain[o + channel] = (byte)((chain[a + channel] + chain[b + channel] + chain[c + channel] + chain[d + channel] + 2) / 4);
                }
            }
            source = target;
            target += w * h * 4;
            sourceWidth = w;
            sourceHeight = h;
        }
        return chain;
    }
}
