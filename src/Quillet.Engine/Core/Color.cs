/*
 * Holds a colour as four floats and converts it to and from 8-bit channels and hex text. Parsing
 * goes through one packed integer, red in the top byte and alpha in the lowest, and then through
 * the byte factory. The constructor, the tint operator and the alpha change do not clamp, so
 * channels may leave 0..1; shading clamps its colour channels, and the conversion to bytes clamps
 * all four.
 */
using System.Globalization;

namespace Quillet.Engine;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>From 8-bit channels, as the game's feedback colours are given.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the leading '#' optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out Color color))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa.");
        }

        return color;
    }

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        // A false return leaves transparent black in the out value.
        color = default;
        if (hex.Length > 0 && hex[0] == '#')
        {
            hex = hex[1..];
        }

        if (hex.Length != 6 && hex.Length != 8)
        {
            return false;
        }

        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        // Six digits carry no alpha, so they move up one byte and gain an opaque one: ff8000
        // becomes ff8000ff.
        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Darkens or lightens the colour channels, keeping alpha.</summary>
    public Color Shade(float factor) => new(Clamp01(R * factor), Clamp01(G * factor), Clamp01(B * factor), A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the blend between its two ends: t = 1.5 gives b, not a colour beyond it.
        t = Clamp01(t);
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    /// <summary>
    /// Writes alpha even when opaque, so the text has eight digits that TryParseHex reads back;
    /// finer float detail is lost to the 8-bit rounding.
    /// </summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{R8:x2}{G8:x2}{B8:x2}{A8:x2}");

    /// <summary>
    /// The clamp comes first so that the scaled value fits a byte: 1.2 gives 255, and 0.5 gives
    /// 127.5, which rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Clamp01(v) * 255f);

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
