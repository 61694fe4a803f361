/*
 * Checks that a value saved to the profile file comes back with its exact type and content, and
 * that no two keys or types are confused. Each test follows one path: open a store from the test's
 * ProfileFolder, save, assert, dispose, open again and assert once more, so the last reads depend
 * on what reached the disk. SaveValues carries the typed calls: the boxed object passed to its
 * Load tells which type to ask for. The folder's warning count then shows whether a backend
 * complained along the way.
 */
namespace TofuRun.Engine.Tests;

public sealed class ProfileBackendRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own folder and a warning count of zero.
    /// </summary>
    private readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Built when the test runs, not at discovery: serialising the cases would lose NaN payloads.
    public static TheoryData<string, object> Values => new()
    {
        { "int zero", 0 },
        { "int one", 1 },
        { "int minus one", -1 },
        { "int min", int.MinValue },
        { "int max", int.MaxValue },
        { "bool true", true },
        { "bool false", false },
        { "float zero", 0f },
        { "float minus zero", -0f },
        { "float NaN", float.NaN },
        { "float NaN with payload", BitConverter.Int32BitsToSingle(unchecked((int)0xFFC12345)) },
        { "float epsilon", float.Epsilon },
        { "float minus epsilon", -float.Epsilon },
        { "float max", float.MaxValue },
        { "float min", float.MinValue },
        { "float infinity", float.PositiveInfinity },
        { "float minus infinity", float.NegativeInfinity },
        { "float best-time default", 9999f },
        { "float tenth", 0.1f },
        { "float race total", 123.456f },
        { "string empty", "" },
        { "string blank", " " },
        { "string stage", "Stage1" },
        { "string leading zero", "042" },
        { "string exponent", "1e5" },
        { "string padded number", " 7 " },
        { "string NULL", "NULL" },
        { "string unicode", "テスト 🚗 Ünïcödé" },
        { "string control characters", "line\nbreak\ttab\r" },
        { "string NUL inside", "before\0after" },
        { "string SQL", "'; DROP TABLE profile; --" },
        { "string long", new string('x', 100_000) + "end" },
    };

    [Theory]
    [MemberData(nameof(Values), DisableDiscoveryEnumeration = true)]
    public void A_value_reads_back_with_its_type_at_once_and_after_reopening(string name, object value)
    {
        var store = _folder.OpenFile();
        // A key that was never saved has to give the default. This also shows that the later reads
        // find the saved value and not something already in the file.
        SaveValues.AssertSame(SaveValues.DefaultFor(value), SaveValues.Load(store, "k", value), $"{name} before any save");

        SaveValues.Save(store, "k", value);
        SaveValues.AssertSame(value, SaveValues.Load(store, "k", value), $"{name} right after the save");
        // The store is closed before the file is opened again, so the next read cannot be answered
        // from this session's memory.
        store.Dispose();

        var reopened = _folder.OpenFile();
        SaveValues.AssertSame(value, SaveValues.Load(reopened, "k", value), $"{name} after reopening");
        Assert.Equal(0, _folder.Warnings);
    }

    /// <summary>
    /// The position in this array decides the number saved under a key, so a duplicate entry would
    /// overwrite the earlier one and fail the check. The last two entries look alike on screen but
    /// differ in code points: a plain e with a combining accent, and the single accented letter.
    /// </summary>
    private static readonly string[] Keys =
    {
        "Purse", "purse", "PURSE", "PurSe",
        "AE85unlocked", "240SXunlocked", "240SX", "240", "240.0", "0240", "2.4e2", "HarunaDownhill", "HarunaDownhillNight",
        "", " ", "  ", "key with spaces", "tab\tkey", "new\nline",
        "it's", "it''s", "say \"hi\"", "back\\slash", "semi;colon", ";", "--", "/*", "*/", "%", "_", "*", "?", "?1",
        "$key", ":key", "@key", "$value", "key", "kind", "value", "profile", "sqlite_schema", "NULL", "null",
        "'; DROP TABLE x; --", "'; DROP TABLE profile; --", "\"; DELETE FROM profile; --", "Robert'); DROP TABLE profile;--",
        "' OR '1'='1", "x' UNION SELECT 1, 2, 'text' --", "'); PRAGMA user_version=7; --",
        "ключ", "鍵", "🚗", "e\u0301", "\u00e9",
    };

    [Fact]
    public void Every_key_is_its_own_however_much_it_looks_like_another_or_like_SQL()
    {
        var store = _folder.OpenFile();
        // All keys are saved before any is checked, so a clash shows up. If case were ignored,
        // "Purse" (1000) would read back as 1003, the number saved last under "PurSe".
        for (int i = 0; i < Keys.Length; i++)
            store.SaveInt(Keys[i], 1000 + i);
        AssertEveryKey(store, "in the session");
        store.Dispose();

        var reopened = _folder.OpenFile();
        AssertEveryKey(reopened, "after reopening");
        Assert.Equal(0, _folder.Warnings);
    }

    private static void AssertEveryKey(IProfileBackend store, string when)
    {
        // The fallback of -1 lies outside the saved numbers, which start at 1000, so the message
        // tells a lost key (-1) from one that took another key's value.
        for (int i = 0; i < Keys.Length; i++)
            Assert.True(store.LoadInt(Keys[i], -1) == 1000 + i, $"key \"{Keys[i]}\" {when}: {store.LoadInt(Keys[i], -1)}");
    }

    /// <summary>
    /// Some pairs keep the type and some change it. The pair of equal floats covers a save that
    /// changes nothing, and the empty strings cover text that is cleared or filled.
    /// </summary>
    public static TheoryData<object, object> Replacements => new()
    {
        { 100, 2100 },
        { 1, 0 },
        { true, false },
        { 9999f, 61.5f },
        { 12.5f, 12.5f },
        { "Style1", "" },
        { "", "Stage3" },
        { 5, "five" },
        { "2", 2 },
        { 1, true },
        { 1.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(Replacements), DisableDiscoveryEnumeration = true)]
    public void A_save_replaces_the_earlier_value_of_its_key(object first, object second)
    {
        var store = _folder.OpenFile();
        SaveValues.Save(store, "k", first);
        SaveValues.Save(store, "k", second);
        SaveValues.AssertSame(second, SaveValues.Load(store, "k", second), "in the session");
        store.Dispose();

        var reopened = _folder.OpenFile();
        SaveValues.AssertSame(second, SaveValues.Load(reopened, "k", second), "after reopening");
        // A key holds one value of one type. After 5 and then "five", asking for an int must give
        // the int default; getting 5 would mean that the old entry survived beside the new one.
        if (first.GetType() != second.GetType())
            SaveValues.AssertSame(SaveValues.DefaultFor(first), SaveValues.Load(reopened, "k", first), "the old type after reopening");
    }

    // All four hold the same number on disk (1, true, the float whose bits are 1, "1"), so only the
    // stored type keeps them apart.
    private static readonly object[] LookAlikes = { 1, true, BitConverter.Int32BitsToSingle(1), "1" };

    /// <summary>
    /// Builds each ordered pair of different indexes into LookAlikes, 4 × 3 = 12 cases. Equal
    /// indexes are left out because a value asked for as its own type must not read as the default.
    /// </summary>
    public static TheoryData<int, int> TypePairs
    {
        get
        {
            var data = new TheoryData<int, int>();
            for (int saved = 0; saved < LookAlikes.Length; saved++)
            {
                for (int asked = 0; asked < LookAlikes.Length; asked++)
                {
                    if (saved != asked)
                        data.Add(saved, asked);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(TypePairs))]
    public void A_value_asked_for_as_another_type_reads_as_the_default(int saved, int asked)
    {
        object value = LookAlikes[saved], like = LookAlikes[asked];
        var store = _folder.OpenFile();
        SaveValues.Save(store, "k", value);
        SaveValues.AssertSame(SaveValues.DefaultFor(like), SaveValues.Load(store, "k", like), "in the session");
        // Asking for the wrong type must not erase or convert what is stored, so the value is read
        // once more as its own type.
        SaveValues.AssertSame(value, SaveValues.Load(store, "k", value), "as its own type");
        store.Dispose();

        var reopened = _folder.OpenFile();
        SaveValues.AssertSame(SaveValues.DefaultFor(like), SaveValues.Load(reopened, "k", like), "after reopening");
        // Said once by each session that met it.
        Assert.Equal(2, _folder.Warnings);
    }
}
