namespace TofuRun.Desktop.Running;

/// <summary>The known names closest to a mistyped one, for "did you mean" in command-line errors.</summary>
public static class DidYouMean
{
    /// <summary>
    /// Up to <paramref name="max"/> of <paramref name="known"/>, all equally close: names within a few typos
    /// of what was typed (letter case ignored, a swap of two neighbours counting as one), or else names
    /// that start with it. Empty when nothing is close.
    /// </summary>
    public static List<string> Closest(string asked, IEnumerable<string> known, int max = 3)
    {
        var typed = asked.Trim().ToLowerInvariant();
        var scored = new List<(int Score, int Order, string Name)>();
        var starting = new List<(int Score, int Order, string Name)>();
        int order = 0;
        if (typed.Length > 0)
        {
            // Within a third of the name's length, and never more than three.
            int allowed = Math.Clamp(typed.Length / 3, 1, 3);
            foreach (var name in known)
            {
                var lower = name.ToLowerInvariant();
                int distance = Distance(typed, lower);
                if (distance <= allowed)
                    scored.Add((distance, order, name));
                else if (typed.Length >= 3 && lower.StartsWith(typed, StringComparison.Ordinal))
                    starting.Add((0, order, name));
                order++;
            }
        }
        if (scored.Count == 0)
            scored = starting;
        scored.Sort((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Order.CompareTo(b.Order));
        // Only the closest: one typo away beats two.
        var result = new List<string>();
        foreach (var (score, _, name) in scored)
        {
            if (result.Count == max || score > scored[0].Score)
                break;
            result.Add(name);
        }
        return result;
    }

    /// <summary>" Did you mean X?" / " Did you mean X, Y or Z?", or "" when there is nothing to suggest.</summary>
    public static string Sentence(string asked, IEnumerable<string> known)
    {
        var close = Closest(asked, known);
        return close.Count switch
        {
            0 => "",
            1 => $" Did you mean {close[0]}?",
            _ => $" Did you mean {string.Join(", ", close.Take(close.Count - 1))} or {close[^1]}?",
        };
    }

    /// <summary>Edits between two words: insertions, deletions, substitutions and swaps of neighbours.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
            d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++)
            d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int best = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    best = Math.Min(best, d[i - 2, j - 2] + 1);
                d[i, j] = best;
            }
        }
        return d[a.Length, b.Length];
    }
}
