/*
 * Checks which addresses the configuration fetch accepts, for the shared document and for the
 * package document that it points to. Each test boots a ConfigRig, scripts the servers, runs one
 * Fetch, then looks at the problem lines, the fields and the hit counts. Hit counts matter as much
 * as fields here: they show that a refused address was not requested at all, rather than read and
 * thrown away. The redirect cases use a plain and a TLS server together, so a chain can cross
 * between http and https in both directions.
 */
using System.Net;
using TinyQuest.Tests.Support;
using static TinyQuest.Game.Tests.Ads.ConfigRig;

namespace TinyQuest.Game.Tests.Ads;

/// <summary>The configuration is read over HTTP only: which addresses are requested, and which redirects are followed.</summary>
public class RemoteConfigAddressTests
{
    /// <summary>
    /// Follows the closing quote of the address in the expected log line.
    /// </summary>
    const string Refused = " is not an absolute http or https URL; nothing is read";

    // A package document that would set the other banner, put where a local address could reach it: in a content
    // folder laid over the assets (as --content does). If it were read, otherBannerId would be "from-disk".
    static string ContentWithPackage()
    {
        // Twelve hex digits of a new GUID give each call its own folder, so cases do not share or
        // delete one another's files.
        var dir = Path.Combine(Path.GetTempPath(), "tq-content-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(dir, "StreamingAssets"));
        // Scrambled like a served package document, so that a fetch which did read it would decode
        // it and set the fields. Plain text would fail to decode and leave them unset, which would
        // hide the read.
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", "pkg.txt"), AdConfigFormat.Scramble(Doc(("param7", "from-disk"), ("param9", "0.5"))));
        return dir;
    }

    [Theory]
    [InlineData("local path")]
    [InlineData("file: URL")]
    [InlineData("file: URL of a shipped picture")]
    [InlineData("path of a shipped picture")]
    [InlineData("relative path")]
    [InlineData("no scheme")]
    [InlineData("ftp")]
    [InlineData("network path")]
    [InlineData("http without slashes")]
    [InlineData("escape characters")]
    public void A_package_address_that_is_not_http_is_refused_with_one_line_and_nothing_is_read(string kind)
    {
        var content = ContentWithPackage();
        try
        {
            using var rig = new ConfigRig(debug: true, contentDir: content);
            var onDisk = Path.Combine(content, "StreamingAssets", "pkg.txt");
            var picture = Path.Combine(GameHarness.Assets, "StreamingAssets", "lev", "lev_1.jpg");
            var address = kind switch
            {
                "local path" => onDisk,
                "file: URL" => new Uri(onDisk).AbsoluteUri,
                "file: URL of a shipped picture" => new Uri(picture).AbsoluteUri,
                "path of a shipped picture" => picture,
                "relative path" => "StreamingAssets/pkg.txt",
                "no scheme" => "127.0.0.1" + rig.Server.BaseUrl[16..] + "/pkg.txt",
                "ftp" => "ftp://127.0.0.1/pkg.txt",
                "network path" => "//127.0.0.1/pkg.txt",
                "http without slashes" => "http:" + onDisk,
                _ => "\u001b]0;owned\u0007\u001b[2J" + onDisk,
            };
            // The shared document itself is valid and served over http; only the package address
            // under P is wrong, so the refusal happens in the second step of the fetch.
            rig.Shared((K, "1"), ("config." + K, "1,1,1,1"), (P, address));

            rig.Fetch();

            var line = Assert.Single(rig.ProblemLines);
            // The address is logged through Inert, which matters for the last case: its control
            // characters must appear as visible text in the line.
            Assert.Equal("remote config: the package address \"" + Platform.DebugLog.Inert(address) + "\"" + Refused, line);
            // The shared document's settings stay applied although its package address is refused.
            Assert.True(rig.Ctl.isCommentOpen);
            Assert.Null(rig.Ctl.otherBannerId);
            Assert.Equal(0f, rig.Ctl.otherBannerRate);
            // Not read: neither the document on disk nor the bytes of a picture reach the trace.
            Assert.DoesNotContain(rig.NewLines, l => l.Contains("from-disk") || l.Contains("JFIF") || l.Contains("\uFFFD"));
            Assert.Equal(1, rig.Server.TotalHits);
            Assert.Equal(0, rig.Engine.ErrorCount);
        }
        finally { Directory.Delete(content, true); }
    }

    [Theory]
    [InlineData("/app/ios_url2.json")]
    [InlineData("file:///etc/hostname")]
    [InlineData("not a url")]
    public void A_shared_address_that_is_not_http_is_refused_the_same_way(string address)
    {
        // With the trace off, the refusal must still be logged.
        using var rig = new ConfigRig(debug: false);
        rig.Ctl.default_url = address;
        var before = Snapshot(rig.Ctl);

        rig.Fetch();

        Assert.Equal("remote config: the address \"" + address + "\"" + Refused, Assert.Single(rig.ProblemLines));
        // With the shared address refused there is no document to apply, so not one compared field
        // may change.
        Assert.Equal(before, Snapshot(rig.Ctl));
        Assert.Equal(0, rig.Engine.ErrorCount);
    }

    // Where the shared document is asked for, and how the servers pass it on: "plain" is the http test server, "tls"
    // an https one whose certificate the game is told to trust. refusal: null when the document must arrive.
    [Theory]
    [InlineData("http → http", "plain:/hop", null)]
    [InlineData("http → https", "plain:/up", null)]
    [InlineData("https → https", "tls:/hop", null)]
    [InlineData("http → https → https", "plain:/up-twice", null)]
    [InlineData("https → http", "tls:/down", "redirect from https to http refused")]
    [InlineData("http → https → http", "plain:/up-down", "redirect from https to http refused")]
    [InlineData("http → file", "plain:/to-file", "redirect from http to file refused")]
    [InlineData("https → ftp", "tls:/to-ftp", "redirect from https to ftp refused")]
    [InlineData("five redirects", "plain:/chain5", null)]
    [InlineData("six redirects", "plain:/chain6", "more than 5 redirects")]
    public void Redirects_go_up_from_http_to_https_never_down_nor_to_another_scheme_and_at_most_five(string name, string start, string? refusal)
    {
        // The name only labels the case in the test results; the discard keeps the parameter used.
        _ = name;
        using var rig = new ConfigRig(debug: false);
        using var tls = new TlsServer();
        rig.Engine.Web.AlsoTrust = tls.Certificate;
        // If the document arrives, these two entries must leave isCommentOpen true and showBanner
        // false, which the success branch checks.
        var doc = Doc((K, "1"), ("mode." + K, "0"));
        rig.Server.Text("/doc", doc);
        tls.Text("/doc", doc);
        // Answers 301 with the target as given. A bare path such as "/doc" stays on the server
        // that sent it, so only full URLs change scheme.
        void Redirect(string from, string to) => rig.Server.Route(from, (c, _) =>
        {
            c.Response.StatusCode = (int)HttpStatusCode.MovedPermanently;
            c.Response.RedirectLocation = to;
            c.Response.Close();
            return Task.CompletedTask;
        });
        Redirect("/hop", "/doc");
        Redirect("/up", tls.Url("/doc"));
        Redirect("/up-twice", tls.Url("/hop"));
        tls.Redirect("/hop", "/doc");
        tls.Redirect("/down", rig.Server.Url("/doc"));
        Redirect("/up-down", tls.Url("/down"));
        Redirect("/to-file", "file:///etc/hostname");
        tls.Redirect("/to-ftp", "ftp://127.0.0.1/doc");
        // Each link points to the one below it and "/chain1" to "/doc", so the number is the count
        // of redirects: "/chain5" takes 5 and arrives, "/chain6" takes 6 and is one too many.
        for (int i = 1; i <= 6; i++) Redirect("/chain" + i, i == 1 ? "/doc" : "/chain" + (i - 1));
        // Cuts off "tls:" (4 characters) or "plain:" (6) and puts the rest on the matching server.
        var url = rig.Ctl.default_url = start.StartsWith("tls:") ? tls.Url(start[4..]) : rig.Server.Url(start[6..]);

        rig.Fetch();

        if (refusal == null)
        {
            Assert.Empty(rig.ProblemLines);
            Assert.True(rig.Ctl.isCommentOpen);
            Assert.False(rig.Ctl.showBanner);
        }
        else
        {
            // The line names the address first asked for, not the hop at which the chain was
            // refused.
            Assert.Equal($"remote config: cannot read {url}: {refusal}", Assert.Single(rig.ProblemLines));
            Assert.False(rig.Ctl.isCommentOpen);
            // The document was requested from neither server, so the chain stopped before the
            // refused hop and did not merely discard the answer.
            Assert.Equal(0, rig.Server.Hits("/doc") + tls.Hits("/doc"));
        }
        Assert.Equal(0, rig.Engine.ErrorCount);
    }

    [Fact]
    public void The_package_document_is_read_over_https_as_well()
    {
        using var rig = new ConfigRig(debug: false);
        using var tls = new TlsServer();
        rig.Engine.Web.AlsoTrust = tls.Certificate;
        // Only the package document is on the TLS server; the shared one comes over http, so one
        // fetch uses both schemes.
        tls.Text(PackagePathTls, AdConfigFormat.Scramble(Doc(("param7", "secure-7"), ("param9", "0.25"))));
        rig.Shared((K, "1"), (P, tls.Url(PackagePathTls)));

        rig.Fetch();

        Assert.Empty(rig.ProblemLines);
        Assert.Equal("secure-7", rig.Ctl.otherBannerId);
        // 0.25 has an exact float form, so it can be compared without a tolerance.
        Assert.Equal(0.25f, rig.Ctl.otherBannerRate);
        Assert.Equal(1, tls.Hits(PackagePathTls));
    }

    const string PackagePathTls = "/pkg/secure.txt";
}
