namespace TinyQuest.Platform;

/// <summary>What went wrong with a file of the data folder, as far as the child is concerned.</summary>
public enum StorageFault
{
    /// <summary>Saving failed: the storage is full.</summary>
    Full,
    /// <summary>Saving failed: the folder is on a read-only file system.</summary>
    ReadOnly,
    /// <summary>Saving failed: the user may not write there (or the name is taken by a folder).</summary>
    Denied,
    /// <summary>A store could not be read; the run keeps its progress in memory and does not touch the file.</summary>
    Unreadable,
    /// <summary>A store was spoiled; it was kept aside and that part of the progress starts again.</summary>
    Spoiled,
    /// <summary>Some values of a store did not read (the wrong type); only they were left out.</summary>
    PartlyRead,
}

/// <summary>
/// The faults of the data folder met in this run, for the one calm note the menu shows (the log has the details).
/// Each kind is told once per run.
/// </summary>
public sealed class StorageFaults
{
    readonly HashSet<StorageFault> met = new(), told = new();
    readonly object gate = new();

    public void Report(StorageFault fault) { lock (gate) met.Add(fault); }

    public bool Has(StorageFault fault) { lock (gate) return met.Contains(fault); }

    /// <summary>The faults not yet told, most important first; they count as told from now on.</summary>
    public IReadOnlyList<StorageFault> TakeUntold()
    {
        lock (gate)
        {
            var list = met.Where(f => !told.Contains(f)).OrderBy(f => f).ToList();
            foreach (var f in list) told.Add(f);
            return list;
        }
    }
}

/// <summary>
/// Reading and setting aside the stores of the data folder (preferences, the character book, the play clock) so that
/// no fault of a file ends the game: every fault is one log line naming the file, the cause and what the game does.
/// </summary>
public static class DataFile
{
    public enum Outcome { Missing, Read, Unreadable }

    /// <summary>
    /// Reads a store's text. Missing: no file (a fresh start). Unreadable: the file is there but cannot be read (a
    /// folder of that name, no permission, an I/O error); <paramref name="cause"/> says why, and the caller must leave
    /// it exactly as it is.
    /// </summary>
    public static Outcome TryRead(string path, out string text, out string cause)
    {
        text = ""; cause = "";
        try
        {
            if (Directory.Exists(path)) { cause = "it is a folder, not a file"; return Outcome.Unreadable; }
            if (!File.Exists(path)) return Outcome.Missing;
            text = File.ReadAllText(path);
            return Outcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return Outcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            cause = Cause(e);
            return Outcome.Unreadable;
        }
    }

    /// <summary>
    /// Moves a spoiled store aside (name + ".corrupt-" + the time) so that nothing of it is lost; the new name, or null
    /// with <paramref name="cause"/> when it could not be moved (it then stays where it is).
    /// </summary>
    public static string? KeepAside(string path, out string cause)
    {
        cause = "";
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var aside = path + ".corrupt-" + (attempt == 0 ? stamp : stamp + "-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                cause = Cause(e);
                // Only a name already taken is worth a second try.
                if (!File.Exists(aside)) return null;
            }
        }
        return null;
    }

    /// <summary>The fault kind of a failed save.</summary>
    public static StorageFault SaveFault(Exception e)
    {
        int errno = e.HResult & 0xFFFF;
        var m = e.Message;
        if (errno == 28 || m.Contains("No space left", StringComparison.OrdinalIgnoreCase) || m.Contains("disk full", StringComparison.OrdinalIgnoreCase)
            || m.Contains("Disk quota", StringComparison.OrdinalIgnoreCase)) return StorageFault.Full;
        if (errno == 30 || m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return StorageFault.ReadOnly;
        return StorageFault.Denied;
    }

    /// <summary>The cause of a fault on <paramref name="path"/>: a folder in the file's place is said as such.</summary>
    public static string Cause(string path, Exception e)
    {
        try { if (Directory.Exists(path)) return "it is a folder, not a file"; }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        return Cause(e);
    }

    /// <summary>A short cause for the log: the system's message, or what an access fault means.</summary>
    public static string Cause(Exception e) => e switch
    {
        UnauthorizedAccessException when e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "read-only file system",
        UnauthorizedAccessException => "permission denied",
        _ => SaveFault(e) switch
        {
            StorageFault.Full => "the storage is full",
            StorageFault.ReadOnly => "read-only file system",
            _ => e.Message,
        },
    };
}
