namespace Quillet.Game;

/// <summary>
/// Deterministic value noise for the artwork drawn in code: the same pixel always gets the same
/// value, so every run (and every screenshot) paints identical dice.
/// </summary>
internal static class ArtNoise
{
    /// <summary>A hash of two integers and a salt into 0..1.</summary>
    public static float Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise at (x, y), about 0..1.</summary>
    public static float Value(float x, float y, int salt)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        float sx = fx * fx * (3 - (2 * fx));
        float sy = fy * fy * (3 - (2 * fy));
        float a = Hash(x0, y0, salt);
        float b = Hash(x0 + 1, y0, salt);
        float c = Hash(x0, y0 + 1, salt);
        float d = Hash(x0 + 1, y0 + 1, salt);
        float top = a + ((b - a) * sx);
        float bottom = c + ((d - c) * sx);
        return top + ((bottom - top) * sy);
    }

    /// <summary>Fractal noise: four octaves of <see cref="Value"/>.</summary>
    public static float Fractal(float x, float y, int salt)
    {
        float sum = 0;
        float amplitude = 0.5f;
        float frequency = 1;
        for (int i = 0; i < 4; i++)
        {
            sum += Value(x * frequency, y * frequency, salt + i) * amplitude;
            frequency *= 2;
            amplitude *= 0.5f;
        }

        return sum / 0.9375f;
    }
}
