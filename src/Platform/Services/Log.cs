namespace TinyQuest.Platform;

/// <summary>The debug log: one line per message, to the console, a log file and a short in-memory history.</summary>
public sealed class DebugLog : IDisposable
{
    readonly object gate = new();
    readonly Queue<string> recent = new();
    StreamWriter? file;

    public bool Console { get; set; } = true;
    public int Capacity { get; set; } = 2000;
    public event Action<string>? Written;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) { Write($"log file '{path}' cannot be opened: {e.Message}"); }
    }

    public void Write(string message)
    {
        var line = message.Replace('\n', ' ').Replace("\r", "");
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > Capacity) recent.Dequeue();
            if (Console) System.Console.Error.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { }
        }
        Written?.Invoke(line);
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return recent.ToArray(); } }

    public bool Contains(string fragment)
    {
        lock (gate) foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose() { lock (gate) { file?.Dispose(); file = null; } }
}

/// <summary>Random numbers: the integer draw excludes its upper end, the float draw includes both ends.</summary>
public sealed class RandomSource(int? seed = null)
{
    readonly Random random = seed is int s ? new Random(s) : new Random();

    public int Range(int start, int end) => end <= start ? start : random.Next(start, end);
    /// <summary>Uniform in [start, end], both ends reachable.</summary>
    public float Range(float start, float end) => start + (end - start) * (random.Next(0, (1 << 24) + 1) / (float)(1 << 24));
    public double NextDouble() => random.NextDouble();
}
