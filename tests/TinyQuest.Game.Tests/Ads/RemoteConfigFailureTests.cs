using System.Net;
using static TinyQuest.Game.Tests.Ads.ConfigRig;

namespace TinyQuest.Game.Tests.Ads;

public class RemoteConfigFailureTests
{
    const string PackagePath = "/pkg/tinyquest.txt";

    // Makes the request for this path fail as named; returns the address to request (the path's, or another server's).
    static string Fail(ConfigRig rig, string path, string kind)
    {
        switch (kind)
        {
            case "closed before answering": return rig.Server.SilentCloseUrl;
            case "status 500": rig.Server.Text(path, "{\"oops\":\"1\"}", status: 500); break;
            case "dropped connection": rig.Server.Drop(path); break;
            case "not JSON": rig.Server.Text(path, "<html>maintenance</html>"); break;
            case "5 MB announced": rig.Server.Big(path, 5 << 20, chunked: false); break;
            case "5 MB chunked": rig.Server.Big(path, 5 << 20, chunked: true); break;
            case "slow server":
                rig.Engine.Web.Timeout = TimeSpan.FromSeconds(1);
                rig.Server.Hang(path);
                break;
            case "redirect to https":
                rig.Server.Route(path, (c, _) =>
                {
                    c.Response.StatusCode = (int)HttpStatusCode.Found;
                    c.Response.RedirectLocation = "https" + rig.Server.BaseUrl[4..] + path;
                    c.Response.Close();
                    return Task.CompletedTask;
                });
                break;
            default: throw new ArgumentException(kind);
        }
        return rig.Server.Url(path);
    }

    // logged: the request's error text that the fetch traces; null when the fetch must end silently.
    // thrown: the error the engine reports for the ended task; null when nothing is thrown.
    [Theory]
    [InlineData("status 500", 1, null, null)]
    [InlineData("status 500", 2, null, null)]
    [InlineData("dropped connection", 1, "response ended prematurely", null)]
    [InlineData("dropped connection", 2, "response ended prematurely", null)]
    [InlineData("closed before answering", 1, "response ended prematurely", null)]
    [InlineData("closed before answering", 2, "response ended prematurely", null)]
    [InlineData("not JSON", 1, null, "JsonReaderException")]
    [InlineData("not JSON", 2, null, "JsonReaderException")]
    [InlineData("5 MB announced", 1, "body of 5242880 bytes is larger than 1048576", null)]
    [InlineData("5 MB chunked", 2, "body is larger than 1048576 bytes", null)]
    [InlineData("slow server", 1, "timed out after 1 s", null)]
    [InlineData("slow server", 2, "timed out after 1 s", null)]
    [InlineData("redirect to https", 1, "redirect from http to https refused", null)]
    public void A_failed_request_ends_the_fetch_keeping_what_was_configured_and_the_game_runs_on(string kind, int stage, string? logged, string? thrown)
    {
        using var rig = new ConfigRig();
        if (stage == 1) rig.Ctl.default_url = Fail(rig, rig.SharedPath, kind);
        else rig.Shared((K, "1"), ("config." + K, "1,1,1,1"), (P, Fail(rig, PackagePath, kind)));
        var before = Snapshot(rig.Ctl);

        rig.Fetch();

        if (stage == 1) Assert.Equal(before, Snapshot(rig.Ctl));
        else
        {
            Assert.True(rig.Ctl.isCommentOpen);
            Assert.Equal(new[] { "1", "1", "1", "1" }, rig.Ctl.ad_config);
            Assert.Null(rig.Ctl.otherBannerId);
            Assert.Equal(0f, rig.Ctl.otherBannerRate);
            if (kind != "closed before answering") Assert.Equal(1, rig.Server.Hits(PackagePath));
        }
        if (logged != null) Assert.Contains(rig.NewLines, l => l.Contains(logged));
        else Assert.DoesNotContain(rig.NewLines, l => l.Contains("HTTP 500") || l.Contains("oops"));
        if (thrown != null)
        {
            Assert.Equal(1, rig.Engine.ErrorCount);
            Assert.StartsWith("AdControler.task on 'AdManager': " + thrown + ":", rig.Engine.LastError);
        }
        else Assert.Equal(0, rig.Engine.ErrorCount);
        rig.AssertGameRuns();
    }

    public static TheoryData<string, string, string, string> Malformed => new()
    {
        // case, shared document, scrambled package document (plain text before scrambling, or raw when it starts with "raw:"), expected error
        { "document is an array", "[\"1\"]", "", "InvalidOperationException: the configuration document is a JSON array, not a JSON object" },
        { "value is a number", Doc((K, "1"), ("mode." + K, "x"), ("child." + K, 1), ("show." + K, "1")), "", "InvalidOperationException: the value of key 'child." + K + "' is 1, not a JSON string" },
        { "time is not an integer", Doc((K, "1"), ("admob." + K, "1,x,1"), ("banner." + K, "1,5")), "", "FormatException" },
        { "piece is not an integer", Doc((K, "1"), (P, "PKG")), "raw:1480%ab%", "FormatException" },
        { "rate is not a number", Doc((K, "1"), (P, "PKG")), Doc(("param7", "b7"), ("param9", "abc")), "FormatException" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_document_stops_the_fetch_where_it_is_and_keeps_the_fields_already_set(string name, string shared, string package, string error)
    {
        using var rig = new ConfigRig();
        rig.Server.Text(rig.SharedPath, shared.Replace("PKG", rig.Server.Url(PackagePath)));
        rig.Server.Text(PackagePath, package.StartsWith("raw:") ? package[4..] : AdConfigFormat.Scramble(package));

        rig.Fetch();

        var c = rig.Ctl;
        Assert.Equal(1, rig.Engine.ErrorCount);
        Assert.StartsWith("AdControler.task on 'AdManager': " + error, rig.Engine.LastError);
        Assert.Contains(rig.Engine.Log.Lines, l => l.StartsWith("ERROR in AdControler.task") && l.Contains(error));
        switch (name)
        {
            case "document is an array":
                Assert.False(c.isCommentOpen);
                Assert.Null(c.onlineParam);
                break;
            case "value is a number":
                Assert.True(c.isCommentOpen);
                Assert.Equal("x", c.onlineParam);
                Assert.False(c.isShowMode);
                Assert.Empty(c.csjIdArray);
                break;
            case "time is not an integer":
                Assert.True(c.admob_first);
                Assert.Equal(1, c.admob_time);
                Assert.False(c.fallback);
                Assert.False(c.admob_banner_first);
                Assert.False(rig.Engine.Prefs.HasKey("admob_time"));
                break;
            case "piece is not an integer":
                Assert.True(c.isCommentOpen);
                Assert.Equal(1, rig.Engine.Prefs.GetInt("admob_time"));
                Assert.Null(c.otherBannerId);
                break;
            case "rate is not a number":
                Assert.Equal("b7", c.otherBannerId);
                Assert.Equal(0f, c.otherBannerRate);
                break;
        }
        rig.AssertGameRuns();
    }
}
