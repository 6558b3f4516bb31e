namespace Kestrano.Desktop.Icon;

/// <summary>
/// The game's icon, drawn by code at any size so every size is sharp: a navy tile in the game's colours with the
/// hero digits "10", the 1 in the accent and the 0 muted, as the play screen shows them. Shapes are distance
/// fields, so each edge is smoothed over one pixel of the size asked for.
/// </summary>
public static class GameIcon
{
    private static readonly (float R, float G, float B) Top = (30, 46, 78), Bottom = (8, 13, 26), Border = (62, 84, 124);
    private static readonly (float R, float G, float B) One = (255, 181, 71), Zero = (140, 160, 190);

    /// <summary>Straight (not premultiplied) RGBA bytes, row after row from the top.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        float px = 1f / size; // one pixel in the icon's own units (0..1)
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) * px, v = (y + 0.5f) * px;
            float tile = RoundedBox(u - 0.5f, v - 0.5f, 0.46f, 0.46f, 0.2f);
            float a = Coverage(tile, px);
            if (a <= 0f) continue;
            var c = Mix(Top, Bottom, v);
            c = Mix(c, Border, Coverage(MathF.Abs(tile + 0.012f) - 0.012f, px)); // a thin lighter rim inside the edge
            c = Mix(c, One, Coverage(DigitOne(u, v), px));
            c = Mix(c, Zero, Coverage(DigitZero(u, v), px));
            int i = (y * size + x) * 4;
            rgba[i] = (byte)MathF.Round(c.R);
            rgba[i + 1] = (byte)MathF.Round(c.G);
            rgba[i + 2] = (byte)MathF.Round(c.B);
            rgba[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return rgba;
    }

    // A bold "1": a stem with a short flag to the upper left and a foot.
    private static float DigitOne(float u, float v)
    {
        float stem = RoundedBox(u - 0.33f, v - 0.5f, 0.055f, 0.22f, 0.02f);
        float flag = Segment(u, v, 0.33f, 0.31f, 0.235f, 0.37f) - 0.05f;
        float foot = RoundedBox(u - 0.33f, v - 0.69f, 0.12f, 0.035f, 0.02f);
        return MathF.Min(stem, MathF.Min(flag, foot));
    }

    // A bold "0": a tall rounded ring.
    private static float DigitZero(float u, float v)
    {
        float outer = RoundedBox(u - 0.66f, v - 0.5f, 0.14f, 0.225f, 0.14f);
        return MathF.Abs(outer + 0.05f) - 0.05f;
    }

    private static float RoundedBox(float x, float y, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(x) - halfW + radius, qy = MathF.Abs(y) - halfH + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
