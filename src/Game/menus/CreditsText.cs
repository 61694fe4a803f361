using System.Globalization;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>Amounts of credits shown as the game writes them, "25000 cr", straight into a text without making garbage.</summary>
public static class CreditsText
{
    public const string Suffix = " cr";

    /// <summary>Shows <paramref name="prefix"/> then the amount followed by " cr".</summary>
    public static void Show(UIText? text, int amount, ReadOnlySpan<char> prefix = default)
    {
        if (text == null)
            return;
        Span<char> buffer = stackalloc char[48];
        prefix.CopyTo(buffer);
        int n = prefix.Length;
        amount.TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        Suffix.AsSpan().CopyTo(buffer[n..]);
        text.SetChars(buffer[..(n + Suffix.Length)]);
    }
}
