namespace TinyQuest.Platform;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new file, never half of one: the bytes go to a
/// temporary file beside it, are flushed to disk, and the temporary file is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// <see cref="Write"/> of a UTF-8 text; a file that cannot be written is one line in the log ("<paramref name="what"/>:
    /// cannot save …") and false, so the game goes on with what it holds in memory.
    /// </summary>
    public static bool TryWrite(string path, string text, DebugLog log, string what)
    {
        try
        {
            Write(path, System.Text.Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{what}: cannot save '{path}': {e.Message}");
            return false;
        }
    }
}
