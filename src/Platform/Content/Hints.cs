namespace Terminus.Platform.Content;

/// <summary>Small text helpers for error messages.</summary>
internal static class Hints
{
    /// <summary>Edit distance, for "did you mean" hints.</summary>
    public static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 3) return int.MaxValue;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>" (did you mean 'x'?)" for the closest of <paramref name="options"/>, or "".</summary>
    public static string DidYouMean(string name, IEnumerable<string> options)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var o in options)
        {
            int d = Distance(o, name);
            if (d < bestDistance) { best = o; bestDistance = d; }
        }
        return best == null ? "" : $" (did you mean '{best}'?)";
    }

    /// <summary>A short list for a message: "a, b, c" or "a, b, … (12 in all)".</summary>
    public static string List(IEnumerable<string> items, int max = 12)
    {
        var all = items.ToList();
        return all.Count <= max ? string.Join(", ", all) : string.Join(", ", all.Take(max)) + $", … ({all.Count} in all)";
    }
}
