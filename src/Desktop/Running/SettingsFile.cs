using System.Text.Json;
using System.Text.Json.Nodes;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Running;

/// <summary>
/// The small settings file beside the profile (settings.json): what a player or packager may change
/// without touching the profile, the defaults built in. A missing file is written with the defaults; a
/// file that is not a settings file is replaced by them with one warning, and so is a value that does
/// not fit its setting, the others kept.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    // A file edited by hand may carry comments and a trailing comma.
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Where the settings file of a profile lives: in the same folder.</summary>
    public static string PathBeside(string profilePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath)) ?? ".", FileName);

    /// <summary>Reads the file into <paramref name="into"/>, writing or mending it as needed; never throws.</summary>
    public static void Load(string path, SettingsTable into, Log log, IReadOnlyList<SettingEntry>? entries = null)
    {
        entries ??= GameSettings.All;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries)
            values[entry.Name] = entry.Default;

        string? text = null;
        try
        {
            if (File.Exists(path))
                text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {path} cannot be read ({e.Message}); the built-in settings are used.");
            Fill(into, values);
            return;
        }

        if (text == null)
        {
            Fill(into, values);
            if (TryWrite(path, values, entries, log))
                log.Info($"Settings: {path} written with the built-in settings.");
            return;
        }

        var damaged = new List<string>();
        bool missing = false;
        JsonObject? root = null;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Lenient) as JsonObject;
        }
        catch (JsonException)
        {
        }
        if (root == null)
        {
            log.Warning($"The settings file {path} is not a settings file; it is replaced by the built-in settings.");
            Fill(into, values);
            TryWrite(path, values, entries, log);
            return;
        }
        foreach (var entry in entries)
        {
            if (!root.TryGetPropertyValue(entry.Name, out var node))
            {
                missing = true;
                continue;
            }
            if (Read(entry, node) is { } value)
                values[entry.Name] = value;
            else
                damaged.Add(entry.Name);
        }
        Fill(into, values);
        if (damaged.Count > 0)
        {
            log.Warning($"The settings file {path} has values that do not fit ({string.Join(", ", damaged)}); they are replaced by the built-in ones.");
            TryWrite(path, values, entries, log);
        }
        else if (missing)
        {
            // An older file: the new settings are added with their defaults.
            TryWrite(path, values, entries, log);
        }
    }

    /// <summary>The value a node gives a setting, as the table keeps it; null when it does not fit.</summary>
    private static string? Read(SettingEntry entry, JsonNode? node)
    {
        if (node is not JsonValue value)
            return null;
        switch (entry.Kind)
        {
            case SettingKind.Flag:
                return value.TryGetValue(out bool flag) ? (flag ? "true" : "false") : null;
            default:
                if (!value.TryGetValue(out string? text) || text == null)
                    return null;
                return GameSettings.Accepts(entry, text) ? text : null;
        }
    }

    private static void Fill(SettingsTable into, Dictionary<string, string> values)
    {
        foreach (var (name, value) in values)
            into.Set(name, value);
    }

    private static bool TryWrite(string path, Dictionary<string, string> values, IReadOnlyList<SettingEntry> entries, Log log)
    {
        var root = new JsonObject();
        foreach (var entry in entries)
            root[entry.Name] = entry.Kind == SettingKind.Flag ? JsonValue.Create(values[entry.Name] == "true") : JsonValue.Create(values[entry.Name]);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Written whole beside it first, so a crash half way never leaves half a file.
            var temporary = path + ".new";
            File.WriteAllText(temporary, root.ToJsonString(Indented) + Environment.NewLine);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {path} cannot be written ({e.Message}); the game goes on with the settings it has.");
            return false;
        }
    }
}
