/*
 * Runs a small scripted HTTPS endpoint inside the test process. The constructor makes the
 * certificate, starts the listener and hands the accept loop to the thread pool; the loop gives
 * each connection a task of its own that does the TLS handshake, reads the request head, looks up
 * the path and writes the answer. Tests script routes and read hit counts while those tasks run,
 * so both dictionaries are used only under a lock on themselves. Disposing cancels the shared
 * token, which ends the loop and breaks off pending reads and writes.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace TinyQuest.Tests.Support;

/// <summary>
/// An https server on 127.0.0.1 with a free port and a self-signed certificate made for it. It answers each path as
/// the test scripts it (a status, optional headers, a body), one request per connection. A client trusts it only when
/// told to trust <see cref="Certificate"/>.
/// </summary>
public sealed class TlsServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, (int Status, string? Location, string Body)> routes = new();
    readonly Dictionary<string, int> hits = new();
    readonly Task loop;

    public TlsServer()
    {
        // The certificate must exist before the loop accepts anyone, because Answer reads it, and
        // the port chosen by the system can be read only after Start.
        Certificate = MakeCertificate();
        listener.Start();
        BaseUrl = $"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        loop = Task.Run(Serve);
    }

    public X509Certificate2 Certificate { get; }
    public string BaseUrl { get; }
    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// Counts requests whose head arrived in full, those answered 404 included; a failed handshake
    /// leaves the count alone, and a path nobody asked for gives 0.
    /// </summary>
    public int Hits(string path) { lock (hits) return hits.GetValueOrDefault(path); }

    public TlsServer Text(string path, string body, int status = 200) { lock (routes) routes[path] = (status, null, body); return this; }

    /// <summary>
    /// The location is sent just as given, so it may be relative ("/end") or a full URL.
    /// </summary>
    public TlsServer Redirect(string path, string location, int status = 302) { lock (routes) routes[path] = (status, location, ""); return this; }

    static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The URL names the host by address, so the certificate needs an IP entry for the client's
        // host check to match.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Going through PKCS#12 gives a separate certificate with its own private key, which stays
        // usable after key and made are disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // A failure while stopping ends the loop; a socket error at another time costs one
            // connection only.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = Certificate }, stop.Token);
            var head = new StringBuilder();
            var buf = new byte[4096];
            // The head may come in several reads, so they are collected up to the blank line; a
            // client that closes earlier gets no answer and no hit.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await tls.ReadAsync(buf, stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // "GET /hop HTTP/1.1" gives "/hop"; a query string would be part of the key.
            var path = head.ToString().Split(' ')[1];
            lock (hits) hits[path] = hits.GetValueOrDefault(path) + 1;
            (int Status, string? Location, string Body) route;
            lock (routes) route = routes.TryGetValue(path, out var r) ? r : (404, null, "");
            var body = Encoding.UTF8.GetBytes(route.Body);
            var response = new StringBuilder($"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Other")}\r\n");
            if (route.Location != null) response.Append($"Location: {route.Location}\r\n");
            // The length counts UTF-8 bytes, not characters: "你好" is 2 characters but 6 bytes.
            response.Append($"Content-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await tls.WriteAsync(Encoding.ASCII.GetBytes(response.ToString()), stop.Token);
            await tls.WriteAsync(body, stop.Token);
            await tls.FlushAsync(stop.Token);
        }
        catch (Exception) { } // a client that refuses the certificate, or a server that stops
    }

    public void Dispose()
    {
        // Cancelling comes before Stop, so that the accept broken off by it is taken as the end
        // and not as a socket error to retry.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { }
        Certificate.Dispose();
    }
}
