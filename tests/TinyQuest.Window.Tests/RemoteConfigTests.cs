/*
 * Serves a config document from a loopback HTTP listener, runs the game against it and checks how
 * the failure is reported. The server loop runs on a background task and shares only the request
 * counter with the test thread. GameProcess.Run blocks until the game has exited, so the counter,
 * the log and stderr are examined when the run is over.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>--remote-config reaches the running app: it fetches from that address, and a failure is one inert line in log.txt and on the console alike.</summary>
[Collection("window")]
public sealed class RemoteConfigTests(WindowSession session)
{
    const string K = "com.merrow.tinyquest35";
    const string P = "com.merrow.tinyquest";

    // The served document names a package address that is a local path with terminal escapes, or the server fails.
    [Theory]
    [InlineData("refused package address")]
    [InlineData("server error")]
    public void The_address_given_on_the_command_line_is_fetched_and_a_failure_is_one_line_in_the_log_and_on_the_console(string kind)
    {
        using var listener = new HttpListener();
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}/custom/config.json";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        int hits = 0;
        var serving = Task.Run(async () =>
        {
            // The loop keeps answering, so a repeated fetch would be counted instead of left
            // hanging.
            while (listener.IsListening)
            {
                HttpListenerContext c;
                // Stopping the listener makes the pending wait throw, which is how this task ends.
                try { c = await listener.GetContextAsync(); } catch (Exception) { return; }
                Interlocked.Increment(ref hits);
                // The doubled backslashes leave JSON escapes in the body, so the control
                // characters come into being only when the game parses the string.
                var body = kind == "server error" ? "{}" : "{\"" + K + "\":\"1\",\"" + P + "\":\"\\u001b]0;owned\\u0007/etc/passwd\"}";
                var bytes = Encoding.UTF8.GetBytes(body);
                c.Response.StatusCode = kind == "server error" ? 500 : 200;
                c.Response.ContentLength64 = bytes.Length;
                await c.Response.OutputStream.WriteAsync(bytes);
                c.Response.Close();
            }
        });
        var dir = session.NewTempDir();
        var data = Path.Combine(dir, "data");

        var r = GameProcess.Run(new[] { "--data-dir", data, "--exit-after", "4", "--remote-config", url }, session.Env("null"), 90);
        listener.Stop();

        Assert.True(r.ExitCode == 0, r.ToString());
        // Exactly one request must arrive, so a retry after the 500 answer would fail here.
        Assert.Equal(1, hits);
        var expected = kind == "server error"
            ? $"remote config: cannot read {url}: HTTP 500 Internal Server Error"
            : @"remote config: the package address ""\u001b]0;owned\u0007/etc/passwd"" is not an absolute http or https URL; nothing is read";
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        // The prefix count rules out a second, differently worded report, which the exact match
        // below would not notice.
        Assert.Single(log, l => l.StartsWith("remote config: ", StringComparison.Ordinal));
        Assert.Contains(expected, log);
        Assert.Contains(expected, r.Stderr.Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(data, "log.txt")) + r.Stderr, c => c == '\u001b' || c == '\u0007');
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port; it is released again so that the listener can
        // bind it by number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
