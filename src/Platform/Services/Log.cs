namespace TinyQuest.Platform;

/// <summary>
/// The debug log: one line per message, to the console, a log file and a short in-memory history. Every line is made
/// inert and bounded before it goes anywhere (<see cref="Inert"/>): control characters are written as visible escapes
/// and a line longer than <see cref="MaxLineChars"/> is cut, with the number of characters left out. The file keeps this
/// run; the previous run's file is kept beside it (log.txt → log.previous.txt), and each stops at
/// <see cref="MaxFileBytes"/> with a last line saying so.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const int MaxLineChars = 1000;
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Written as the last line of a file that reached <see cref="MaxFileBytes"/>.</summary>
    public const string CutLine = "… the log stops here: it reached 1 MiB; later lines of this run are not written to the file";
    static readonly int CutLineBytes = System.Text.Encoding.UTF8.GetByteCount(CutLine) + 1;

    readonly object gate = new();
    readonly Queue<string> recent = new();
    StreamWriter? file;
    long fileBytes;
    bool fileCut;

    public bool Console { get; set; } = true;
    public int Capacity { get; set; } = 2000;
    public event Action<string>? Written;

    /// <summary>The file this run writes to, once opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The name the previous run's file gets: "log.txt" → "log.previous.txt".</summary>
    public static string PreviousPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(path) + ".previous" + System.IO.Path.GetExtension(path));

    /// <summary>Starts this run's file at <paramref name="path"/>; a file already there becomes the previous run's.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // The previous run's file is kept when it can be; a failure to move it (a folder in the way) does not stop this run's.
            if (File.Exists(path))
                try { File.Move(path, PreviousPath(path), overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            lock (gate)
            {
                file?.Dispose();
                file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
                FilePath = path;
                fileBytes = 0;
                fileCut = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write($"log: the file '{path}' cannot be opened ({DataFile.Cause(path, e)}); lines go to the console only");
        }
    }

    public void Write(string message)
    {
        var line = Inert(message);
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > Capacity) recent.Dequeue();
            if (Console) System.Console.Error.WriteLine(line);
            WriteToFile(line);
        }
        Written?.Invoke(line);
    }

    void WriteToFile(string line)
    {
        if (file == null || fileCut) return;
        try
        {
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes + bytes + CutLineBytes > MaxFileBytes)
            {
                file.WriteLine(CutLine);
                fileBytes += CutLineBytes;
                fileCut = true;
                return;
            }
            file.WriteLine(line);
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full or failing disk: the file stops here (its unwritten bytes are dropped), the console goes on.
            var stopped = file;
            file = null;
            try { stopped.Dispose(); } catch (Exception x) when (x is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            if (Console) System.Console.Error.WriteLine(Inert($"log file '{FilePath}' cannot be written ({DataFile.Cause(e)}); later lines go to the console only"));
        }
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return recent.ToArray(); } }

    public bool Contains(string fragment)
    {
        lock (gate) foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The message as one harmless line of at most <see cref="MaxLineChars"/> characters. Control characters (C0, DEL,
    /// C1), the Unicode line and paragraph separators, the bidirectional embedding, override and isolate marks and lone
    /// surrogates are written as escapes: "\n", "\r", "\t", otherwise "\u" and four hex digits (so ESC is "\u001b").
    /// A backslash stays as it is. A longer line keeps its start and ends with "… (+N characters)", N counting the
    /// characters of the message that are not written.
    /// </summary>
    public static string Inert(string? message)
    {
        message ??= "";
        if (message.Length <= MaxLineChars && !NeedsEscape(message)) return message;
        var sb = new System.Text.StringBuilder(Math.Min(message.Length, MaxLineChars) + 16);
        // Long enough for the suffix with any count a string can have.
        int budget = MaxLineChars - 26;
        int i = 0;
        int cutAt = -1, cutLength = 0;
        while (i < message.Length)
        {
            int start = sb.Length;
            int width = AppendEscaped(sb, message, i);
            if (cutAt < 0 && sb.Length > budget) { cutAt = i; cutLength = start; }
            i += width;
            if (sb.Length > MaxLineChars)
            {
                sb.Length = cutLength;
                sb.Append("… (+").Append((message.Length - cutAt).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
                return sb.ToString();
            }
        }
        return sb.ToString();
    }

    static bool NeedsEscape(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (IsUnsafe(c)) return true;
        }
        return false;
    }

    static bool IsUnsafe(char c) =>
        c < 0x20 || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029'
        || c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069' || char.IsSurrogate(c);

    // Appends the character at i (a surrogate pair stays whole), escaped when it is unsafe; returns the characters used.
    static int AppendEscaped(System.Text.StringBuilder sb, string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            sb.Append(c).Append(s[i + 1]);
            return 2;
        }
        if (!IsUnsafe(c)) { sb.Append(c); return 1; }
        switch (c)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default: sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        return 1;
    }

    /// <summary>Closes the file; never throws (bytes a full disk refuses are dropped).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            var f = file;
            file = null;
            try { f?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                try { if (Console) System.Console.Error.WriteLine(Inert($"log file '{FilePath}': its last lines could not be written ({DataFile.Cause(e)})")); }
                catch (IOException) { }
            }
        }
    }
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
