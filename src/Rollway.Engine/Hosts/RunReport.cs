/*
 * Collects named values about a run and turns them into one indented JSON object. SetEngineFields
 * takes the common measurements from a FrameStats, and Set adds or replaces single fields. Nothing
 * is serialized before ToJson, so a value of an unknown kind is noticed there and not when it is
 * set. WriteTo calls ToJson and puts the text on disk.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rollway.Engine;

/// <summary>The JSON summary written at exit: named fields in the order they were added.</summary>
/// <remarks>
/// Values are written from contracts made at build time (no reflection at run time): the engine's own kinds of value
/// (<see cref="ReportValues"/>) and those of <c>extraValues</c>, which a game passes for the records it adds. A value
/// of a kind neither knows is an error naming the field.
/// </remarks>
public sealed class RunReport(IJsonTypeInfoResolver? extraValues = null)
{
    readonly List<KeyValuePair<string, object>> fields = new();
    readonly JsonSerializerOptions json = new()
    {
        TypeInfoResolver = extraValues == null ? ReportValues.Default : JsonTypeInfoResolver.Combine(ReportValues.Default, extraValues),
    };

    /// <summary>
    /// Setting a name again replaces its value in place: after a, b, a the order is still a, b.
    /// Returns the report so that calls can be chained.
    /// </summary>
    public RunReport Set(string name, object value)
    {
        int i = fields.FindIndex(f => f.Key == name);
        if (i >= 0) fields[i] = new(name, value);
        else fields.Add(new(name, value));
        return this;
    }

    /// <summary>
    /// A name that was never set gives null, because Find then returns a default pair.
    /// </summary>
    public object Get(string name) => fields.Find(f => f.Key == name).Value;

    /// <summary>Fills the fields every host reports.</summary>
    public void SetEngineFields(FrameStats stats)
    {
        // Read once, since the stopwatch keeps running: the wall time and the rate below must come
        // from the same instant.
        double wall = stats.WallSeconds;
        Set("frames", stats.Frames);
        Set("gameSeconds", Math.Round(GameTime.GameSeconds, 4));
        Set("realSeconds", Math.Round(GameTime.RealSeconds, 4));
        Set("wallSeconds", Math.Round(wall, 4));
        // 600 frames in 2.5 s give 240. The guard avoids infinity or NaN, which a JSON number
        // cannot hold.
        Set("simFramesPerSecond", wall > 0 ? Math.Round(stats.Frames / wall, 1) : 0);
        Set("errorsLogged", Log.ErrorCount);
        Set("warningsLogged", Log.WarningCount);
        Set("allocatedBytesPerFrame", stats.MedianAllocatedBytesPerFrame);
        Set("allocatedBytesPerFrameMean", Math.Round(stats.MeanAllocatedBytesPerFrame, 1));
        // With 200 frames kept, this is index 198 of the sorted values, the second largest.
        Set("allocatedBytesPerFrameP99", stats.AllocatedBytesPercentile(99));
        Set("allocatingFrameShare", Math.Round(stats.AllocatingFrameShare, 4));
        if (stats.LaunchSeen)
        {
            Set("launchFrames", stats.LaunchFrames);
            Set("launchAllocatedBytes", stats.LaunchAllocatedBytes);
            Set("allocatedBytesPerFrameMeanAfterLaunch", Math.Round(stats.MeanAllocatedBytesPerFrameAfterLaunch, 1));
            Set("allocatedBytesPerFrameMeanAfterLaunchAllThreads", Math.Round(stats.MeanAllThreadsBytesPerFrameAfterLaunch, 1));
        }
        // No collection is forced here, so garbage counts too, unlike in the samples by minute.
        Set("managedBytes", GC.GetTotalMemory(false));
        Set("peakWorkingSetBytes", System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64);
        // The list itself is stored, not a copy: samples added before ToJson still show up.
        Set("liveObjectsByMinute", stats.LiveObjectsByMinute);
        Set("managedBytesByMinute", stats.ManagedBytesByMinute);
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in fields)
            {
                w.WritePropertyName(k);
                if (v == null) { w.WriteNullValue(); continue; }
                JsonTypeInfo type;
                // Looked up by run-time type, so the sample lists, exposed as IReadOnlyList, match
                // the List contracts.
                try { type = json.GetTypeInfo(v.GetType()); }
                catch (NotSupportedException) { throw new InvalidOperationException($"the report's field \"{k}\" holds a {v.GetType().Name}, which the report cannot write"); }
                JsonSerializer.Serialize(w, v, type);
            }
            w.WriteEndObject();
        }
        // The writer is disposed by now, which flushed its buffer into the stream; read earlier,
        // the text could be cut short.
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public void WriteTo(string path)
    {
        // A bare file name has a directory only once the path is made absolute; a root path still
        // gives null.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson() + "\n");
    }
}

/// <summary>The kinds of value the engine's hosts put in a report.</summary>
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(long[]))]
[JsonSerializable(typeof(double[]))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<long>))]
[JsonSerializable(typeof(List<double>))]
[JsonSerializable(typeof(Dictionary<string, double>))]
[JsonSerializable(typeof(Dictionary<string, long>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class ReportValues : JsonSerializerContext;
