/*
 * Answers HTTP requests on a loopback port with whatever a test has registered for the requested
 * path. The constructor binds a port and starts Serve, which accepts requests and hands each to
 * its own task; that task counts the path, then runs its delegate from the routes table or answers
 * 404. Text, Drop, Big and Hang only build such delegates and pass them to Route. SilentCloseUrl
 * works beside this on a raw TCP listener, because its connections end below the level of HTTP.
 * One cancellation token, shared by the loops and the delegates, ends them at Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TinyQuest.Game.Tests.Ads;

/// <summary>A real HTTP server on 127.0.0.1 with a free port, answering each path as the test scripts it.</summary>
public sealed class ConfigServer : IDisposable
{
    readonly HttpListener listener = new();
    /// <summary>
    /// Keyed by the absolute path without the query. It is concurrent because the test thread
    /// registers answers while request tasks look them up.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public ConfigServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // The port was free when FreePort looked, but another process can take it before Start
            // binds it. An HttpListenerException is swallowed for attempts 0 to 4; at attempt 5 it
            // leaves the constructor.
            int port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { listener.Start(); BaseUrl = $"http://127.0.0.1:{port}"; break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; private set; } = "";
    public string Url(string path) => BaseUrl + path;
    /// <summary>
    /// Gives 0 for a path that was never requested; requests answered with 404 count too.
    /// </summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);
    public int TotalHits => hits.Values.Sum();

    static int FreePort()
    {
        // Port 0 lets the system choose a free port, which can be read only after Start.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// A second registration for the same path replaces the first, so a test can change an answer
    /// between two fetches.
    /// </summary>
    public ConfigServer Route(string path, Func<HttpListenerContext, CancellationToken, Task> answer) { routes[path] = answer; return this; }

    public ConfigServer Text(string path, string body, int status = 200) => Route(path, async (c, ct) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json; charset=utf-8";
        // Counted in encoded bytes, not characters: one "é" is 2 bytes in UTF-8.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes, ct);
        c.Response.Close();
    });

    /// <summary>Announces a body, sends a little of it and drops the connection.</summary>
    public ConfigServer Drop(string path) => Route(path, async (c, ct) =>
    {
        // Announces 1000 bytes but sends 6, so the client can tell that the body was cut short.
        c.Response.ContentLength64 = 1000;
        await c.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("{\"com."), ct);
        // Pushes the headers and the first bytes out before the abort, so the failure falls inside
        // the body and not before the answer.
        await c.Response.OutputStream.FlushAsync(ct);
        c.Response.Abort();
    });

    /// <summary>An address whose server accepts each connection and closes it before answering anything.</summary>
    public string SilentCloseUrl
    {
        get
        {
            if (closer == null)
            {
                closer = new TcpListener(IPAddress.Loopback, 0);
                closer.Start();
                _ = Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        try
                        {
                            using var s = await closer.AcceptSocketAsync(stop.Token);
                            // Read the whole request first, so the close is an orderly end of the stream, not a reset.
                            var buf = new byte[4096];
                            var got = new StringBuilder();
                            // The blank line that ends the request headers may be split over
                            // several receives, so the search runs over the text gathered so far.
                            while (!got.ToString().Contains("\r\n\r\n"))
                            {
                                int n = await s.ReceiveAsync(buf, SocketFlags.None, stop.Token);
                                if (n == 0) break;
                                got.Append(Encoding.ASCII.GetString(buf, 0, n));
                            }
                            s.Shutdown(SocketShutdown.Both);
                        }
                        catch (Exception) when (stop.IsCancellationRequested) { return; }
                        catch (SocketException) { }
                    }
                });
            }
            return $"http://127.0.0.1:{((IPEndPoint)closer.LocalEndpoint).Port}/app/ios_url2.json";
        }
    }
    TcpListener? closer;

    /// <summary>A body of <paramref name="size"/> bytes, announced by its length or sent in chunks without one.</summary>
    public ConfigServer Big(string path, int size, bool chunked) => Route(path, async (c, ct) =>
    {
        c.Response.StatusCode = 200;
        // With a length the client can refuse before reading the body; with chunks it learns the
        // size only by counting.
        if (chunked) c.Response.SendChunked = true; else c.Response.ContentLength64 = size;
        var block = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        for (int sent = 0; sent < size; sent += block.Length)
            await c.Response.OutputStream.WriteAsync(block.AsMemory(0, Math.Min(block.Length, size - sent)), ct);
        c.Response.Close();
    });

    /// <summary>Accepts the request and answers nothing until the server stops.</summary>
    public ConfigServer Hang(string path) => Route(path, async (c, ct) =>
    {
        // Ends only by cancellation, whose exception reaches the catch in Serve and aborts the
        // response.
        await Task.Delay(Timeout.Infinite, ct);
    });

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening) { return; }
            // Runs apart from the accept loop, so a hanging answer does not hold up other
            // requests.
            _ = Task.Run(async () =>
            {
                var path = c.Request.Url!.AbsolutePath;
                // Counted before answering, so a client that has its response finds its hit
                // already recorded.
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                try
                {
                    if (routes.TryGetValue(path, out var answer)) await answer(c, stop.Token);
                    else { c.Response.StatusCode = 404; c.Response.Close(); }
                }
                catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Cancelled first, because the catch filters in both loops look at this token when closing
        // the listeners makes their pending accepts throw.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        closer?.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { }
    }
}
