/*
 * Reads a run's JSON report for the tests. Read is the only way to get an instance; the properties
 * look values up in Root when asked and throw if the name is missing.
 */
using System.Text.Json;

namespace TofuRun.Desktop.Tests;

/// <summary>The JSON report a run wrote, read back.</summary>
public sealed class RunReportFile
{
    private RunReportFile(JsonElement root)
    {
        Root = root;
    }

    public JsonElement Root { get; }

    public string Scene => Root.GetProperty("scene").GetString()!;

    public int Frames => Root.GetProperty("frames").GetInt32();

    public double GameSeconds => Root.GetProperty("gameSeconds").GetDouble();

    public int Errors => Root.GetProperty("errors").GetInt32();

    public static RunReportFile Read(string path)
    {
        Assert.True(File.Exists(path), $"no report at {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone keeps the element usable after the document is disposed on return.
        return new RunReportFile(doc.RootElement.Clone());
    }

    /// <summary>Every timing summary has its four numbers, none negative, in order.</summary>
    public void AssertTimings()
    {
        foreach (var name in new[] { "frameMs", "updateMs" })
        {
            var t = Root.GetProperty(name);
            double mean = t.GetProperty("mean").GetDouble(), p50 = t.GetProperty("p50").GetDouble();
            double p99 = t.GetProperty("p99").GetDouble(), max = t.GetProperty("max").GetDouble();
            // The mean is not held below p99, because one spike can lift it above: 999 frames of 1
            // ms and one of 10000 ms average about 11, with p99 at 1.
            Assert.True(mean >= 0 && p50 >= 0 && p50 <= p99 && p99 <= max, $"{name}: {t}");
        }
        Assert.True(Root.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.True(Root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
    }
}
