using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TinyQuest.Platform;

namespace TinyQuest.Host;

/// <summary>One call the game made to the host: when (seconds of game time since start), which method, which arguments.</summary>
public sealed record HostCall(float Time, string Method, IReadOnlyList<object?> Args);

/// <summary>
/// events.jsonl: one JSON object per host call, {"t": seconds, "method": name, "args": [...]}, flushed line by line
/// so a parent or a test can read it while the game runs. Each run starts the file afresh.
/// </summary>
internal sealed class EventLog : IDisposable
{
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    readonly DebugLog log;
    StreamWriter? writer;

    public EventLog(string? dataDir, DebugLog log)
    {
        this.log = log;
        if (dataDir == null) return;
        Path = System.IO.Path.Combine(dataDir, "events.jsonl");
        try
        {
            Directory.CreateDirectory(dataDir);
            // Each run starts its own log (its times count from that start); the previous run's is kept beside it.
            if (File.Exists(Path))
                try { File.Move(Path, System.IO.Path.Combine(dataDir, "events.previous.jsonl"), overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the previous run's is kept only when it can be
            var fs = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(fs, new UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"host: cannot write the event log '{Path}' ({DataFile.Cause(Path ?? "", e)}); host calls are not logged to a file this run");
        }
    }

    public string? Path { get; }

    public void Append(HostCall call)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine(ToJson(call));
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            log.Write($"host: event log '{Path}' stopped ({DataFile.Cause(e)}); later host calls are not logged to a file");
            Close();
        }
    }

    public static string ToJson(HostCall call)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round((double)call.Time, 3));
            w.WriteString("method", call.Method);
            w.WriteStartArray("args");
            foreach (var a in call.Args)
            {
                switch (a)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case string s: w.WriteStringValue(s); break;
                    default: w.WriteStringValue(a.ToString()); break;
                }
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose() => Close();

    // Never throws: the bytes a full disk refuses are dropped.
    void Close()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }
}
