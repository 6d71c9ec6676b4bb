using System.Net;

namespace TinyQuest.Platform.Tests;

/// <summary>Web requests against a loopback server and file:// URLs: limits, errors and refusals.</summary>
public class WebClientTests
{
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
        server.Routes["/slow"] = (_, ct) => Task.Delay(Timeout.Infinite, ct);
        w.Engine.Web.Timeout = TimeSpan.FromMilliseconds(200);
        var r = Finish(w, w.Engine.Web.Get(server.Url("/slow")));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Contains("timed out", r.Error);
    }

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
            if (chunked) ctx.Response.SendChunked = true; else ctx.Response.ContentLength64 = size;
            var block = new byte[64 * 1024];
            Array.Fill(block, (byte)'a');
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
        Assert.Equal(WebResult.ProtocolError, r.Result);
        Assert.Equal(status, r.ResponseCode);
        Assert.Contains(status.ToString(), r.Error);
    }

    [Theory]
    [InlineData("/hop", WebResult.Success)]
    [InlineData("/to-https", WebResult.ConnectionError)]
    [InlineData("/to-ftp", WebResult.ConnectionError)]
    public void Redirects_are_followed_only_within_the_same_scheme(string path, WebResult expected)
    {
        using var w = new TestWorld();
        using var server = new LocalHttpServer().Text("/target", "arrived");
        void Redirect(string from, string to) => server.Routes[from] = (ctx, _) =>
        {
            ctx.Response.StatusCode = (int)HttpStatusCode.Found;
            ctx.Response.RedirectLocation = to;
            return Task.CompletedTask;
        };
        Redirect("/hop", "/target");
        Redirect("/to-https", server.BaseUrl.Replace("http://", "https://") + "/target");
        Redirect("/to-ftp", "ftp://127.0.0.1/target");

        var r = Finish(w, w.Engine.Web.Get(server.Url(path)));
        Assert.Equal(expected, r.Result);
        if (expected == WebResult.Success) Assert.Equal("arrived", r.Text);
        else Assert.Contains("redirect from http to", r.Error);
    }

    [Fact]
    public void A_file_inside_the_packaged_assets_folder_is_read()
    {
        using var w = new TestWorld();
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
        File.WriteAllText(outside, "secret");
        var resource = Path.Combine(w.Assets, "Resources", "level.txt");
        File.WriteAllText(resource, "level");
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
        Assert.Contains(kind == "missing" ? "not found" : "outside the packaged assets", r.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x.txt", "not supported")]
    [InlineData("not a url", "not an absolute URL")]
    public void Other_schemes_and_malformed_urls_are_refused(string url, string error)
    {
        using var w = new TestWorld();
        var r = Finish(w, w.Engine.Web.Get(url));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Contains(error, r.Error);
    }
}
