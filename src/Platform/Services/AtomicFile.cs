namespace TinyQuest.Platform;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new file, never half of one: the bytes go to a
/// temporary file beside it, are flushed to disk, and the temporary file is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    // The files whose last save failed, with the cause said in the log.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> failing = new(StringComparer.Ordinal);

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        // A folder in the temporary file's place (left by hand) does not stop the save.
        if (Directory.Exists(tmp)) tmp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var fs = OpenTemporary(tmp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception) when (File.Exists(tmp))
        {
            // What a full disk took of the new bytes goes: the old file stays whole and its space is given back.
            try { File.Delete(tmp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // A temporary file left behind that this user may not write (another user's, mode 000) is replaced, not obeyed.
    static FileStream OpenTemporary(string tmp)
    {
        try { return new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None); }
        catch (UnauthorizedAccessException) when (File.Exists(tmp))
        {
            File.Delete(tmp);
            return new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>
    /// <see cref="Write"/> of a UTF-8 text; a file that cannot be written is one line in the log ("<paramref name="what"/>:
    /// cannot save …", with the cause) and false, so the game goes on with what it holds in memory. The temporary file
    /// is removed, so a full disk keeps its last bytes free and the last saved file stays whole.
    /// </summary>
    public static bool TryWrite(string path, string text, DebugLog log, string what, StorageFaults? faults = null)
    {
        try
        {
            Write(path, System.Text.Encoding.UTF8.GetBytes(text));
            if (failing.TryRemove(path, out _)) log.Write($"{what}: '{path}' is saved again");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var fault = e is UnauthorizedAccessException && !e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase)
                ? StorageFault.Denied : DataFile.SaveFault(e);
            faults?.Report(fault);
            // One line per fault: the same cause at the next save points is not said again until a save succeeds.
            var cause = DataFile.Cause(path, e);
            if (failing.TryGetValue(path, out var said) && said == cause) return false;
            failing[path] = cause;
            log.Write($"{what}: cannot save '{path}' ({cause}); the last saved file stays as it was, progress is kept in memory and saved at the next save point");
            return false;
        }
    }
}
