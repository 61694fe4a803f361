namespace TofuRun.Engine;

/// <summary>
/// Values that the program's settings file gives (service identifiers, web addresses), by name. The game
/// names them and knows their defaults; the program fills the table before the first scene.
/// </summary>
public sealed class SettingsTable
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public void Set(string name, string value) => _values[name] = value;

    /// <summary>The value under <paramref name="name"/>, or <paramref name="fallback"/> when the table has none.</summary>
    public string Get(string name, string fallback) => _values.TryGetValue(name, out var value) ? value : fallback;
}
