/*
 * Serves HTTP to tests from this machine. The constructor finds a port, starts listening and runs
 * Loop in the background; Loop passes each request to its own Handle task, which counts it, looks
 * up its path in Routes and closes the response. Dispose cancels the token shared with the
 * handlers, then stops the listener and waits for Loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TinyQuest.Platform.Tests;

/// <summary>An HTTP server on 127.0.0.1 with a free port, answering from a table of paths; stops when disposed.</summary>
public sealed class LocalHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stopping = new();
    readonly Task loop;

    public LocalHttpServer()
    {
        // HttpListener wants a definite port, so a socket bound to port 0 gets a free one from the
        // system and is closed before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Loop);
    }

    public string BaseUrl { get; }
    /// <summary>
    /// Keyed by path without the query. Request tasks read it without a lock, so fill it before
    /// sending requests.
    /// </summary>
    public Dictionary<string, Func<HttpListenerContext, CancellationToken, Task>> Routes { get; } = new();
    public CancellationToken Stopping => stopping.Token;

    public string Url(string path) => BaseUrl + path;

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> hits = new();
    /// <summary>Requests received for this path.</summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    public LocalHttpServer Text(string path, string body, int status = 200)
    {
        Routes[path] = async (ctx, ct) =>
        {
            ctx.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(body);
            // The length counts bytes, not characters: "字" takes three in UTF-8.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes, ct);
        };
        return this;
    }

    async Task Loop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) when (stopping.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            // Not awaited, so a slow route does not hold up other requests.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            // Counted before the lookup, so unknown paths and failing routes count too.
            hits.AddOrUpdate(ctx.Request.Url!.AbsolutePath, 1, (_, n) => n + 1);
            if (Routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var h)) await h(ctx, stopping.Token);
            else ctx.Response.StatusCode = 404;
        }
        catch (Exception) { /* the client went away or the server is stopping */ }
        finally
        {
            try { ctx.Response.Close(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancel comes first so that Loop, woken by Stop, already sees the token set.
        stopping.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
