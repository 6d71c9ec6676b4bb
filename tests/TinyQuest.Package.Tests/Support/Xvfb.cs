/*
 * Starts an X server process and kills it on disposal. The constructor blocks until the server
 * reports its display number, so a constructed object has a Display that clients can connect to.
 */
using System.Diagnostics;

namespace TinyQuest.Package.Tests.Support;

/// <summary>An X server of the test's own on a free display.</summary>
public sealed class Xvfb : IDisposable
{
    readonly Process process;

    public Xvfb()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Descriptor 1 is standard output, so the server picks a free display and prints its
        // number there: "99" becomes ":99".
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try { process = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"Xvfb cannot be started ({e.Message}): install the Debian packages xvfb libgl1-mesa-dri (or run: bash tools/test.sh as root)");
        }
        var line = process.StandardOutput.ReadLineAsync();
        // A server that exits early yields a null line, which fails the parse. The kill comes
        // before ReadToEnd, which returns only once standard error closes.
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int n))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException($"Xvfb did not start: {process.StandardError.ReadToEnd()}");
        }
        Display = ":" + n;
    }

    public string Display { get; }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(); } } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
