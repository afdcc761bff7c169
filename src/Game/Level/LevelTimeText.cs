using System.Globalization;

namespace Terminus.Game.Level;

/// <summary>
/// The minute:second texts of the level clocks. Minutes keep their shortest decimal form (a stored
/// best time is a float), seconds are shown whole.
/// </summary>
internal static class LevelTimeText
{
    private static readonly string[] Small = MakeSmall();

    /// <summary>Shortest decimal form: 3 for 3.0, 2.5 for 2.5.</summary>
    public static string Shortest(float value)
    {
        if (value >= 0f && value < Small.Length && value == MathF.Floor(value)) return Small[(int)value];
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes <see cref="Shortest(float)"/>'s text into <paramref name="to"/>; returns the length.</summary>
    public static int Shortest(float value, Span<char> to)
    {
        int written;
        if (value >= 0f && value < Small.Length && value == MathF.Floor(value)) ((int)value).TryFormat(to, out written, default, CultureInfo.InvariantCulture);
        else value.TryFormat(to, out written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>Writes <see cref="Whole(int)"/>'s text into <paramref name="to"/>; returns the length.</summary>
    public static int Whole(int value, Span<char> to)
    {
        value.TryFormat(to, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>A whole number as text, without allocating for the small ones a clock shows.</summary>
    public static string Whole(int value) =>
        value >= 0 && value < Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"0" in front below 10, as the clocks pad.</summary>
    public static string Padded(string text, float unroundedValue) => unroundedValue < 10f ? "0" + text : text;

    /// <summary>A best time or a run's time: 02:05; the seconds are rounded down, a never-set pair gives 00:00.</summary>
    public static string MinutesSeconds(float minutes, float seconds) =>
        Padded(Shortest(minutes), minutes) + ":" + Padded(Shortest(MathF.Floor(seconds)), seconds);

    /// <summary>How long a run took, from its seconds: 04:04 for 244.9; the seconds are rounded down.</summary>
    public static string RunTime(float seconds)
    {
        float t = MathF.Max(0f, seconds);
        int minutes = (int)(t / 60f), whole = (int)(t % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, whole);
    }

    private static string[] MakeSmall()
    {
        var s = new string[100];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }
}
