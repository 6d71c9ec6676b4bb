using System.Runtime.InteropServices;

namespace TinyQuest.Desktop.Native;

/// <summary>The C library's environment and file descriptors, for what native libraries read and write directly.</summary>
static partial class LibC
{
    // The calls taking strings are made by the source generator (their UTF-8 conversion compiled ahead of time with
    // the program); the runtime would otherwise make their marshalling code on first use, at start-up.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvNative(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int fd, int fd2);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);
    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int param, int value);
    const int M_MMAP_THRESHOLD = -3;

    /// <summary>
    /// Has the C heap (GNU C library only) give blocks of 1 MiB and more memory of their own, returned to the system
    /// when freed. Its default threshold rises to the size of each such block freed, so after the first stage's
    /// pictures went, the next pictures (the driver's textures, the decoder's pixels) were carved from the heap and
    /// stayed resident around what is still in use: about 10 MiB by the end of a tour of every stage. Called first
    /// thing at start-up.
    /// </summary>
    public static void TuneNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, 1 << 20); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Hands the C heap's free memory back to the system (GNU C library only; elsewhere nothing). The driver and the
    /// picture decoder free large blocks that the heap would otherwise keep resident for the rest of the run.
    /// </summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || trimMissing) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }
    static bool trimMissing;

    static bool Unix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Sets a variable that native code reads with getenv (.NET's own setter does not reach it on Unix), unless it is set already.</summary>
    public static void SetDefaultEnv(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        Environment.SetEnvironmentVariable(name, value);
        if (!Unix) return;
        try { SetEnvNative(name, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the process's standard error pointed at the null device, so that native
    /// libraries probing for hardware (ALSA, OpenAL) cannot print their complaints; elsewhere just runs it.
    /// </summary>
    public static T WithoutNativeStderr<T>(Func<T> action)
    {
        if (!Unix) return action();
        int saved = -1, nul = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(2);
            nul = Open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || nul < 0 || Dup2(nul, 2) < 0) return action();
            return action();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return action(); }
        finally
        {
            if (saved >= 0) { Dup2(saved, 2); Close(saved); }
            if (nul >= 0) Close(nul);
        }
    }
}
