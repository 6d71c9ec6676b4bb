/*
 * Exercises the engine's web client from request to result. A test scripts a plain or TLS loopback
 * server, or writes files into the TestWorld folders, then starts a request with Web.Get and lets
 * Finish run frames until it is done. Failures are expected as data on the request (Result, Error,
 * no Bytes) and not as exceptions. The address check IsHttpUrl is tested directly, without a world
 * or server.
 */
using System.Net;

namespace TinyQuest.Platform.Tests;

/// <summary>Web requests against a loopback server and file:// URLs: limits, errors and refusals.</summary>
public class WebClientTests
{
    /// <summary>
    /// Result, Error and Bytes are checked only after this returns, since the request completes
    /// while frames run. One that never completes fails the test when the time limit of FramesUntil
    /// passes.
    /// </summary>
    static WebRequest Finish(TestWorld w, WebRequest r)
    {
        Assert.True(w.FramesUntil(() => r.IsDone), $"request {r.Url} did not finish");
        return r;
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_is_a_connection_error()
    {
        using var w = new TestWorld();
        using var server = new LocalHttpServer();
        // The handler waits until its token is cancelled and writes nothing, so only the client's
        // own timeout can finish the request.
        server.Routes["/slow"] = (_, ct) => Task.Delay(Timeout.Infinite, ct);
        // Set before Get, so that the request starts under the short limit, far below the one in
        // FramesUntil.
        w.Engine.Web.Timeout = TimeSpan.FromMilliseconds(200);
        var r = Finish(w, w.Engine.Web.Get(server.Url("/slow")));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Contains("timed out", r.Error);
    }

    /// <summary>
    /// The limit itself is allowed: 1 &lt;&lt; 20 = 1048576 bytes succeed, and one byte more is a
    /// data error.
    /// </summary>
    [Theory]
    [InlineData(1 << 20, false, WebResult.Success)]
    [InlineData((1 << 20) + 1, false, WebResult.DataError)]   // refused from the declared length
    [InlineData((1 << 20) + 1, true, WebResult.DataError)]    // refused while reading a body of unknown length
    public void A_text_body_is_capped_at_one_megabyte(int size, bool chunked, WebResult expected)
    {
        using var w = new TestWorld();
        using var server = new LocalHttpServer();
        server.Routes["/big"] = async (ctx, ct) =>
        {
            // A chunked answer declares no length, so the client can find the excess only by
            // counting what it reads.
            if (chunked) ctx.Response.SendChunked = true; else ctx.Response.ContentLength64 = size;
            var block = new byte[64 * 1024];
            Array.Fill(block, (byte)'a');
            // 1048576 bytes are 16 full blocks of 65536; the extra byte becomes a 17th write of
            // length 1, cut down by Math.Min.
            for (int left = size; left > 0; left -= block.Length)
                await ctx.Response.OutputStream.WriteAsync(block.AsMemory(0, Math.Min(left, block.Length)), ct);
        };
        var r = Finish(w, w.Engine.Web.Get(server.Url("/big")));
        Assert.Equal(expected, r.Result);
        if (expected == WebResult.Success) Assert.Equal(size, r.Bytes!.Length);
        else Assert.Contains("larger than 1048576", r.Error);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void An_error_status_is_a_protocol_error_with_its_code(int status)
    {
        using var w = new TestWorld();
        using var server = new LocalHttpServer().Text("/broken", "oops", status);
        var r = Finish(w, w.Engine.Web.Get(server.Url("/broken")));
        // The server did answer, so this is a different result from a connection error, and the
        // status stays readable in ResponseCode and in the error text.
        Assert.Equal(WebResult.ProtocolError, r.Result);
        Assert.Equal(status, r.ResponseCode);
        Assert.Contains(status.ToString(), r.Error);
    }

    // A chain of redirects between a plain and a TLS loopback server; "end" is the body that arrives, or the refusal.
    [Theory]
    [InlineData("http → http", "plain", true, "plain end")]
    [InlineData("http → https", "to-tls", true, "tls end")]
    [InlineData("https → https", "tls-hop", true, "tls end")]
    [InlineData("five redirects", "chain5", true, "plain end")]
    [InlineData("six redirects", "chain6", true, "more than 5 redirects")]
    [InlineData("https → http", "tls-down", true, "redirect from https to http refused")]
    [InlineData("http → ftp", "to-ftp", true, "redirect from http to ftp refused")]
    [InlineData("http → file", "to-file", true, "redirect from http to file refused")]
    [InlineData("https with a certificate nobody trusts", "to-tls", false, "certificate")]
    public void Redirects_go_up_to_https_never_down_nor_elsewhere_and_at_most_five(string name, string start, bool trust, string end)
    {
        // The name only labels the case in the test list.
        _ = name;
        using var w = new TestWorld();
        using var plain = new LocalHttpServer().Text("/end", "plain end");
        using var tls = new TinyQuest.Tests.Support.TlsServer().Text("/end", "tls end");
        // The certificate is self-signed, so without this the handshake is refused, which is what
        // the last case expects.
        if (trust) w.Engine.Web.AlsoTrust = tls.Certificate;
        // Answers 302 with the target just as given, so both relative and absolute locations are
        // covered.
        void Redirect(string from, string to) => plain.Routes[from] = (ctx, _) =>
        {
            ctx.Response.StatusCode = (int)HttpStatusCode.Found;
            ctx.Response.RedirectLocation = to;
            return Task.CompletedTask;
        };
        Redirect("/plain", "/end");
        // The longest mixed route: plain /to-tls leads to /hop on the TLS server, whose relative
        // "/end" must be resolved against that server and so gives "tls end".
        Redirect("/to-tls", tls.Url("/hop"));
        tls.Redirect("/hop", "/end");
        tls.Redirect("/tls-hop", tls.Url("/end"));
        tls.Redirect("/tls-down", plain.Url("/end"));
        Redirect("/to-ftp", "ftp://127.0.0.1/end");
        Redirect("/to-file", "file:///etc/hostname");
        // /chain1 leads to /end and each later one to the one before, so /chainN takes N
        // redirects: five arrive, and the sixth is refused.
        for (int i = 1; i <= 6; i++) Redirect($"/chain{i}", i == 1 ? "/end" : $"/chain{i - 1}");

        // Only names that begin with "tls" start on the TLS server; "to-tls" starts on the plain
        // one.
        var r = Finish(w, w.Engine.Web.Get(start.StartsWith("tls") ? tls.Url("/" + start) : plain.Url("/" + start)));

        // An expected text ending in " end" is a body that arrives; the others are parts of an
        // error message.
        if (end.EndsWith(" end"))
        {
            Assert.True(r.Result == WebResult.Success, r.Error);
            Assert.Equal(end, r.Text);
            Assert.Equal(200, r.ResponseCode);
        }
        else
        {
            Assert.Equal(WebResult.ConnectionError, r.Result);
            Assert.Contains(end, r.Error);
            Assert.Null(r.Bytes);
            // No hit on either server shows that the client gave up before asking for the final
            // page, not after reading it.
            Assert.Equal(0, plain.Hits("/end") + tls.Hits("/end"));
        }
    }

    /// <summary>
    /// The scheme may be in any case, but it needs "//" and a host. A leading space, a bare path, a
    /// drive letter and null give false, with no exception.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/app/ios_url2.json", true)]
    [InlineData("https://example.org/x?y=1", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("/some/path", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("file://host/share/x.json", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("http:example.org", false)]
    [InlineData("http://", false)]
    [InlineData(" http://example.org/", false)]
    [InlineData("example.org/app.json", false)]
    [InlineData("C:\\config\\app.json", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_urls_count_as_web_addresses(string? url, bool expected)
    {
        Assert.Equal(expected, WebClient.IsHttpUrl(url));
    }

    [Fact]
    public void A_file_inside_the_packaged_assets_folder_is_read()
    {
        using var w = new TestWorld();
        // The subfolder and the space matter: AbsoluteUri writes the space as %20, which the
        // client must turn back to find the file.
        var path = w.WriteStreaming("lev/one level.json", "{\"n\": 1}");
        var r = Finish(w, w.Engine.Web.Get(new Uri(path).AbsoluteUri));
        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal("{\"n\": 1}", r.Text);
    }

    [Theory]
    [InlineData("outside")]       // a file elsewhere on the machine
    [InlineData("resources")]     // inside the assets but not in the packaged assets folder
    [InlineData("dotdot")]        // climbing out of the packaged assets folder
    [InlineData("missing")]
    public void A_file_url_outside_the_packaged_assets_or_missing_is_refused(string kind)
    {
        using var w = new TestWorld();
        var outside = Path.Combine(w.Root, "secret.txt");
        // The file really exists, as does the one in Resources, so their refusal comes from where
        // they lie and not from absence.
        File.WriteAllText(outside, "secret");
        var resource = Path.Combine(w.Assets, "Resources", "level.txt");
        File.WriteAllText(resource, "level");
        // The "dotdot" URL is joined by hand because Uri would resolve the dots while building it.
        // From StreamingAssets two steps up is Root, so it points at the same secret.txt as
        // "outside".
        var url = kind switch
        {
            "outside" => new Uri(outside).AbsoluteUri,
            "resources" => new Uri(resource).AbsoluteUri,
            "dotdot" => "file://" + w.StreamingAssets + "/../../secret.txt",
            _ => new Uri(Path.Combine(w.StreamingAssets, "nothing.txt")).AbsoluteUri,
        };
        var r = Finish(w, w.Engine.Web.Get(url));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Null(r.Bytes);
        // The message tells a missing file within the allowed folder from a path that leaves it.
        Assert.Contains(kind == "missing" ? "not found" : "outside the packaged assets", r.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x.txt", "not supported")]
    [InlineData("not a url", "not an absolute URL")]
    public void Other_schemes_and_malformed_urls_are_refused(string url, string error)
    {
        using var w = new TestWorld();
        // One URL is well formed with a scheme the client does not take, the other cannot be
        // parsed; both must still come back as finished requests, not as exceptions from Get.
        var r = Finish(w, w.Engine.Web.Get(url));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Contains(error, r.Error);
    }
}
