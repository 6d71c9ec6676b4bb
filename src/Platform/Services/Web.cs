using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace TinyQuest.Platform;

public enum WebResult { InProgress, Success, ConnectionError, ProtocolError, DataError }

/// <summary>
/// An HTTP GET (http, https, or file:// inside the packaged assets or content folder; a content folder's
/// StreamingAssets/ file stands in for the packaged one at the same place) for a text or a texture.
/// It runs off the script thread; its outcome becomes visible on the script thread between frames, so a task can wait on it.
/// </summary>
public sealed class WebRequest : IAwaitable
{
    internal WebRequest(string url, bool texture) { Url = url; WantsTexture = texture; }

    public string Url { get; }
    public bool WantsTexture { get; }
    public bool IsDone { get; private set; }
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[]? Bytes { get; private set; }
    public string? Text => Bytes == null ? null : System.Text.Encoding.UTF8.GetString(Bytes);
    public Texture? Texture { get; private set; }

    // Filled by the worker, published by Complete on the script thread.
    internal WebResult PendingResult;
    internal long PendingCode;
    internal string? PendingError;
    internal byte[]? PendingBytes;

    internal void Complete()
    {
        Result = PendingResult; ResponseCode = PendingCode; Error = PendingError; Bytes = PendingBytes;
        if (Result == WebResult.Success && WantsTexture && Bytes != null)
        {
            var size = ImageInfo.Size(Bytes);
            if (size is var (w, h)) Texture = new Texture(w, h, null, Bytes, Url);
            else { Result = WebResult.DataError; Error = "not a PNG or JPEG picture"; }
        }
        IsDone = true;
    }
}

/// <summary>
/// Sends web requests with a time-out and a body-size cap. Redirects: at most <see cref="MaxRedirects"/>, within http
/// or https or from http up to https; one from https down to http, or to any other scheme, is refused.
/// </summary>
public sealed class WebClient : IDisposable
{
    readonly ConcurrentQueue<WebRequest> finished = new();
    readonly ResourceStore resources;
    int inFlight;
    volatile string? alsoTrusted;
    // The HttpClient, made by the first http or https request: a run that fetches nothing (no remote configuration)
    // never loads the HTTP and TLS libraries, a few MiB of code and start-up work. Typed object so that loading this
    // class does not load them either.
    object? client;
    int disposed;

    public WebClient(ResourceStore resources) => this.resources = resources;

    HttpClient Http
    {
        get
        {
            if (client is HttpClient made) return made;
            var fresh = MakeClient();
            if (Interlocked.CompareExchange(ref client, fresh, null) != null) fresh.Dispose();
            if (Volatile.Read(ref disposed) != 0) ((HttpClient)client!).Dispose();
            return (HttpClient)client!;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    HttpClient MakeClient()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };
        handler.SslOptions.RemoteCertificateValidationCallback = Validate;
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Whether <paramref name="url"/> is an absolute http or https URL with a host: the only kind of address that
    /// may come from outside the app (a local path or a file: URL is not one).
    /// </summary>
    public static bool IsHttpUrl(string? url) =>
        url != null && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme is "http" or "https" && uri.Host.Length > 0
        && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// One certificate trusted besides the system's roots, for a server that presents exactly it under a matching
    /// name (a loopback server with a certificate of its own). Null by default: only the system's roots.
    /// </summary>
    public X509Certificate2? AlsoTrust
    {
        get => (X509Certificate2?)alsoTrustedCertificate;
        set { alsoTrustedCertificate = value; alsoTrusted = value?.GetCertHashString(HashAlgorithmName.SHA256); }
    }
    object? alsoTrustedCertificate;

    bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        var pinned = alsoTrusted;
        return pinned != null && errors == SslPolicyErrors.RemoteCertificateChainErrors && certificate != null
            && string.Equals(certificate.GetCertHashString(HashAlgorithmName.SHA256), pinned, StringComparison.OrdinalIgnoreCase);
    }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Largest text body accepted.</summary>
    public long MaxTextBytes { get; set; } = 1 << 20;
    /// <summary>Largest picture accepted.</summary>
    public long MaxTextureBytes { get; set; } = 16 << 20;
    public int MaxRedirects { get; set; } = 5;
    public int InFlight => Volatile.Read(ref inFlight);

    public WebRequest Get(string url) => Send(new WebRequest(url, texture: false));
    public WebRequest GetTexture(string url) => Send(new WebRequest(url, texture: true));

    WebRequest Send(WebRequest r)
    {
        Interlocked.Increment(ref inFlight);
        _ = Task.Run(() => Run(r));
        return r;
    }

    async Task Run(WebRequest r)
    {
        try
        {
            if (!Uri.TryCreate(r.Url, UriKind.Absolute, out var uri)) Fail(r, WebResult.ConnectionError, $"'{r.Url}' is not an absolute URL");
            else if (uri.IsFile) ReadFile(r, uri);
            else if (uri.Scheme is "http" or "https") await Fetch(r, uri);
            else Fail(r, WebResult.ConnectionError, $"scheme '{uri.Scheme}' is not supported");
        }
        catch (Exception e)
        {
            Fail(r, WebResult.ConnectionError, Describe(e));
        }
        finally
        {
            finished.Enqueue(r);
            Interlocked.Decrement(ref inFlight);
        }
    }

    static void Fail(WebRequest r, WebResult result, string error, long code = 0)
    {
        r.PendingResult = result; r.PendingError = error; r.PendingCode = code; r.PendingBytes = null;
    }

    void ReadFile(WebRequest r, Uri uri)
    {
        var path = uri.LocalPath;
        if (!resources.IsInsideAssets(path)) { Fail(r, WebResult.ConnectionError, $"file '{path}' is outside the packaged assets and content folders"); return; }
        path = resources.ResolveStreamingFile(path);
        if (!File.Exists(path)) { Fail(r, WebResult.ConnectionError, $"file '{path}' not found", 404); return; }
        long cap = r.WantsTexture ? MaxTextureBytes : MaxTextBytes;
        if (new FileInfo(path).Length > cap) { Fail(r, WebResult.DataError, $"file '{path}' is larger than {cap} bytes"); return; }
        r.PendingBytes = File.ReadAllBytes(path);
        r.PendingResult = WebResult.Success; r.PendingCode = 200;
    }

    async Task Fetch(WebRequest r, Uri uri)
    {
        using var cts = new CancellationTokenSource(Timeout);
        long cap = r.WantsTexture ? MaxTextureBytes : MaxTextBytes;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var resp = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                int code = (int)resp.StatusCode;
                if (code is >= 300 and < 400 && resp.Headers.Location is Uri loc)
                {
                    var next = loc.IsAbsoluteUri ? loc : new Uri(uri, loc);
                    bool allowed = next.Scheme == uri.Scheme ? next.Scheme is "http" or "https" : uri.Scheme == "http" && next.Scheme == "https";
                    if (!allowed) { Fail(r, WebResult.ConnectionError, $"redirect from {uri.Scheme} to {next.Scheme} refused", code); return; }
                    if (hop >= MaxRedirects) { Fail(r, WebResult.ConnectionError, $"more than {MaxRedirects} redirects", code); return; }
                    uri = next;
                    continue;
                }
                if (resp.Content.Headers.ContentLength is long len && len > cap)
                { Fail(r, WebResult.DataError, $"body of {len} bytes is larger than {cap}", code); return; }
                await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token);
                var ms = new MemoryStream();
                var buf = new byte[16384];
                int n;
                while ((n = await stream.ReadAsync(buf, cts.Token)) > 0)
                {
                    if (ms.Length + n > cap) { Fail(r, WebResult.DataError, $"body is larger than {cap} bytes", code); return; }
                    ms.Write(buf, 0, n);
                }
                if (!resp.IsSuccessStatusCode) { Fail(r, WebResult.ProtocolError, $"HTTP {code} {resp.ReasonPhrase}", code); r.PendingBytes = ms.ToArray(); return; }
                r.PendingBytes = ms.ToArray(); r.PendingCode = code; r.PendingResult = WebResult.Success;
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(r, WebResult.ConnectionError, $"timed out after {Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            Fail(r, WebResult.ConnectionError, Describe(e), e.StatusCode is HttpStatusCode s ? (int)s : 0);
        }
    }

    // The outer message of a failed send is generic ("An error occurred while sending the request."); the cause is inside.
    static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (Exception? x = e; x != null; x = x.InnerException)
            if (!parts.Contains(x.Message)) parts.Add(x.Message);
        return string.Join(": ", parts);
    }

    /// <summary>Publishes finished requests; called on the script thread once per frame.</summary>
    internal void Poll()
    {
        while (finished.TryDequeue(out var r)) r.Complete();
    }

    public void Dispose()
    {
        Volatile.Write(ref disposed, 1);
        // As IDisposable: a client never made leaves the HTTP library unloaded at exit too.
        (Interlocked.Exchange(ref client, null) as IDisposable)?.Dispose();
    }
}
