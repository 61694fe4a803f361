namespace TofuRun.Engine.Tests;

/// <summary>Saves and loads a boxed int, bool, float or string through the typed calls of a store.</summary>
internal static class SaveValues
{
    public static void Save(IProfileBackend store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SaveInt(key, i); break;
            case bool b: store.SaveBool(key, b); break;
            case float f: store.SaveFloat(key, f); break;
            case string s: store.SaveString(key, s); break;
            default: throw new ArgumentException($"not a profile type: {value.GetType()}", nameof(value));
        }
    }

    /// <summary>Loads <paramref name="key"/> as the type of <paramref name="like"/>, passing <see cref="DefaultFor"/>.</summary>
    public static object Load(IProfileBackend store, string key, object like) => like switch
    {
        int => store.LoadInt(key, (int)DefaultFor(like)),
        bool => store.LoadBool(key, (bool)DefaultFor(like)),
        float => store.LoadFloat(key, (float)DefaultFor(like)),
        string => store.LoadString(key, (string)DefaultFor(like)),
        _ => throw new ArgumentException($"not a profile type: {like.GetType()}", nameof(like)),
    };

    /// <summary>A default of the same type that differs from <paramref name="value"/>, so a miss shows.</summary>
    public static object DefaultFor(object value) => value switch
    {
        int i => i == 424242 ? 242424 : 424242,
        bool b => !b,
        float f => BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(4242.5f) ? 2424.5f : 4242.5f,
        string s => s == "<default>" ? "<other default>" : "<default>",
        _ => throw new ArgumentException($"not a profile type: {value.GetType()}", nameof(value)),
    };

    /// <summary>Equal, with floats compared by their bits (NaN payloads and -0 included).</summary>
    public static void AssertSame(object expected, object actual, string because)
    {
        if (expected is float e && actual is float a)
            Assert.True(BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a), $"{because}: expected bits {BitConverter.SingleToInt32Bits(e):X8} ({e}), got {BitConverter.SingleToInt32Bits(a):X8} ({a})");
        else
            Assert.True(Equals(expected, actual), $"{because}: expected {Describe(expected)}, got {Describe(actual)}");
    }

    private static string Describe(object v) => v is string s ? $"\"{(s.Length > 40 ? s[..40] + "..." : s)}\" ({s.Length} chars)" : $"{v} ({v.GetType().Name})";
}
