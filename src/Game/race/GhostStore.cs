/*
 * Keeps a course's ghost in the host's records, with GhostCodec converting between track and
 * bytes. Load answers null whenever there is no ghost to use, whether missing, unreadable or of
 * another course, so a caller has one case to handle. Save files the track under its own Course,
 * the name Load later asks for and checks.
 */
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>The course's ghost in the host's records, under the course's scene name. A ghost that cannot be read is left where it is, said once, and not used.</summary>
public static class GhostStore
{
    public static GhostTrack? Load(GameHost host, string course)
    {
        byte[]? data;
        try
        {
            data = host.Records.Read(course);
        }
        catch (ArgumentException e)
        {
            host.Log.WarningOnce("ghost name " + course, $"No ghost can be kept for {Log.Quote(course)}: {e.Message}");
            return null;
        }
        if (data == null)
            return null;
        var track = GhostCodec.Decode(data, out string? problem);
        if (track == null)
        {
            host.Log.WarningOnce("ghost " + course, $"The ghost of {course} is ignored: {problem}. The run goes on without it; the next best run replaces it.");
            return null;
        }
        // A sound file may still sit under the wrong name, and its positions would belong to
        // another road.
        if (track.Course != course)
        {
            host.Log.WarningOnce("ghost " + course, $"The ghost kept for {course} is of {Log.Quote(track.Course)}; it is ignored.");
            return null;
        }
        return track;
    }

    public static bool Save(GameHost host, GhostTrack track)
    {
        byte[] data = GhostCodec.Encode(track);
        // The result is passed on to the caller; only a successful write is logged.
        bool kept = host.Records.Write(track.Course, data);
        if (kept)
            host.Log.Info($"New ghost for {track.Course}: {TimeText.Format(track.TotalTime)} in {track.Car}{track.Style}, {track.Count} steps, {data.Length} bytes.");
        return kept;
    }
}
