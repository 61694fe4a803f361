using System.Text.Json;

namespace TofuRun.Desktop.Running;

/// <summary>
/// The JSON object <c>--report</c> writes when the program ends: one named value per field, read
/// at the end of the run. A new field is one <see cref="Add(string, Func{double})"/> call.
/// </summary>
public sealed class RunReport
{
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> _fields = new();

    public void Add(string name, Func<double> value) =>
        Add(name, w =>
        {
            double v = value();
            if (double.IsFinite(v))
                w.WriteNumberValue(v);
            else
                w.WriteNullValue();
        });

    public void Add(string name, Func<long> value) => Add(name, w => w.WriteNumberValue(value()));

    public void Add(string name, Func<bool> value) => Add(name, w => w.WriteBooleanValue(value()));

    /// <summary>A text field; null writes null.</summary>
    public void Add(string name, Func<string?> value) =>
        Add(name, w =>
        {
            var v = value();
            if (v == null)
                w.WriteNullValue();
            else
                w.WriteStringValue(v);
        });

    public void Add(string name, Func<FrameStats.Summary> value) =>
        Add(name, w =>
        {
            var s = value();
            w.WriteStartObject();
            w.WriteNumber("mean", Math.Round(s.Mean, 4));
            w.WriteNumber("p50", Math.Round(s.P50, 4));
            w.WriteNumber("p99", Math.Round(s.P99, 4));
            w.WriteNumber("max", Math.Round(s.Max, 4));
            w.WriteEndObject();
        });

    /// <summary>A field that writes its own JSON value (an object, a list).</summary>
    public void Add(string name, Action<Utf8JsonWriter> writeValue)
    {
        foreach (var f in _fields)
        {
            if (f.Name == name)
                throw new ArgumentException($"The report already has a field '{name}'.", nameof(name));
        }
        _fields.Add((name, writeValue));
    }

    public void WriteTo(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var (name, write) in _fields)
        {
            w.WritePropertyName(name);
            write(w);
        }
        w.WriteEndObject();
    }

    public void WriteTo(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteTo(file);
    }
}
