/*
 * Carries a colour through the renderer as an immutable value, so each operation returns a new
 * colour. Arithmetic works on all four channels, alpha included, and does not clamp, which lets
 * emission colours exceed 1. Clamping happens only on the way to bytes, in ToByte, which ByteAt
 * and ToHex both use. Text goes the other way, from Parse through TryParse to FromBytes.
 */
using System.Globalization;
using System.Numerics;

namespace Terminus.Platform.Rendering;

/// <summary>A linear RGBA colour with float channels, normally 0..1 (emission colours may go above 1).</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r;
    public readonly float g;
    public readonly float b;
    public readonly float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Perceived brightness (Rec. 709 weights).</summary>
    public float Luminance => 0.2126f * r + 0.7152f * g + 0.0722f * b;

    /// <summary>
    /// Ignores alpha; a result above 1 means at least one channel would be cut off by ToByte.
    /// </summary>
    public float MaxChannel => MathF.Max(r, MathF.Max(g, b));

    public Vector4 ToVector4() => new(r, g, b, a);

    public Vector3 ToVector3() => new(r, g, b);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel <paramref name="i"/> as a byte, clamped (0 r, 1 g, 2 b, 3 a).</summary>
    public byte ByteAt(int i) => ToByte(i switch { 0 => r, 1 => g, 2 => b, _ => a });

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. This
    /// also brings each value made by FromBytes back to the same byte.
    /// </summary>
    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Holds t within 0..1, so the result stays between x and y; LerpUnclamped extrapolates
    /// instead.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha too: White * 2 has alpha 2. Chain WithAlpha when only the brightness should
    /// change.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static Color operator *(float k, Color x) => x * k;

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' may be left out).</summary>
    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour; expected #RRGGBB or #RRGGBBAA.");

    /// <summary>
    /// On failure returns false and leaves the colour at transparent black, which equals Clear, so
    /// test the result rather than the colour.
    /// </summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        // AllowHexSpecifier alone refuses signs and inner spaces, so "# 12345" fails although six
        // characters remain.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain FF: FF8000 becomes
        // FF8000FF, opaque with green 128/255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex() => $"#{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}";

    /// <summary>
    /// Compares floats exactly, with no tolerance, so colours that print the same or share a hex
    /// text may still differ.
    /// </summary>
    public bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override string ToString() => FormattableString.Invariant($"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
