using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Menus;

/// <summary>The interface's small pictures (star, padlock, coin), drawn once in code, white on clear: an image's colour tints them.</summary>
public static class Pictures
{
    private static Texture? _star, _padlock, _coin;

    /// <summary>A five-pointed star, white on clear (tinted by the image colour).</summary>
    public static Texture Star => _star ??= Draw(64, StarCoverage);
    /// <summary>A padlock, white on clear.</summary>
    public static Texture Padlock => _padlock ??= Draw(64, PadlockCoverage);
    /// <summary>A coin with a rim, white on clear.</summary>
    public static Texture Coin => _coin ??= Draw(64, CoinCoverage);

    /// <summary>Renders a shape given as "how much of this point is inside" (0..1) into a white texture, 4×4 samples a pixel.</summary>
    private static Texture Draw(int size, Func<Vector2, float> coverage)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float sum = 0;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                // Points in -1..1, y up.
                var p = new Vector2((x + (sx + 0.5f) / 4f) / size * 2f - 1f, 1f - (y + (sy + 0.5f) / 4f) / size * 2f);
                sum += coverage(p);
            }
            float a = sum / 16f;
            int o = (y * size + x) * 4;
            px[o] = 255; px[o + 1] = 255; px[o + 2] = 255;
            px[o + 3] = (byte)(255 * a);
        }
        return new Texture(size, size, px) { Repeat = false };
    }

    private static float StarCoverage(Vector2 p)
    {
        // Inside test against the ten-sided star outline.
        const int points = 5;
        float outer = 0.95f, inner = 0.4f;
        Span<Vector2> poly = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            poly[i] = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r - 0.06f);
        }
        return Inside(poly, p) ? 1f : 0f;
    }

    private static float PadlockCoverage(Vector2 p)
    {
        // Body: a rounded box in the lower part; shackle: a ring above it.
        bool body = p.X > -0.62f && p.X < 0.62f && p.Y > -0.85f && p.Y < 0.05f;
        var c = new Vector2(0, 0.1f);
        float d = Vector2.Distance(p, c);
        bool shackle = p.Y > 0.05f && d < 0.5f && d > 0.3f;
        bool keyhole = Vector2.Distance(p, new Vector2(0, -0.32f)) < 0.12f || (MathF.Abs(p.X) < 0.05f && p.Y < -0.32f && p.Y > -0.6f);
        return (body && !keyhole) || shackle ? 1f : 0f;
    }

    private static float CoinCoverage(Vector2 p)
    {
        float d = p.Length();
        bool disc = d < 0.92f;
        bool groove = d < 0.72f && d > 0.62f;
        return disc && !groove ? 1f : 0f;
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
