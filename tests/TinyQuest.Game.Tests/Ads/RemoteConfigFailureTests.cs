/*
 * Makes the configuration fetch fail in one way at a time and checks the single log line, the
 * fields that remain and that the game still runs. Failures of the request come from Fail, which
 * scripts the server or returns an address that cannot answer; they are logged as "cannot read".
 * Documents that arrive but cannot be applied come from the Malformed table and are logged as
 * "cannot use". The fetch reads the shared document first and then the package document it names,
 * so what is kept depends on how far it got. The last two tests look at what reaches the log when
 * values are huge or hold control characters.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using static TinyQuest.Game.Tests.Ads.ConfigRig;

namespace TinyQuest.Game.Tests.Ads;

/// <summary>Every way the fetch can fail ends it with one line naming the address and the reason; the game runs on.</summary>
public class RemoteConfigFailureTests
{
    const string PackagePath = "/pkg/tinyquest.txt";

    /// <summary>
    /// Binds a port to learn a free number, then releases it, so a connection to it is refused at
    /// once instead of timing out.
    /// </summary>
    static string ClosedPortUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/app/ios_url2.json";
    }

    // Makes the request for this path fail as named; returns the address to request (the path's, or another server's).
    static string Fail(ConfigRig rig, string path, string kind)
    {
        // Answers 302; the address tests use 301, so both status codes are followed between them.
        void Redirect(string from, string to) => rig.Server.Route(from, (c, _) =>
        {
            c.Response.StatusCode = (int)HttpStatusCode.Found;
            c.Response.RedirectLocation = to;
            c.Response.Close();
            return Task.CompletedTask;
        });
        // Kinds that need a different address return it themselves; the others script the given
        // path, break, and share the return at the end.
        switch (kind)
        {
            case "no connection": return ClosedPortUrl();
            case "closed before answering": return rig.Server.SilentCloseUrl;
            // The body holds the word "oops" so that the test can check that an error body does
            // not reach the log.
            case "status 500": rig.Server.Text(path, "{\"oops\":\"1\"}", status: 500); break;
            case "status 404": rig.Server.Text(path, "{}", status: 404); break;
            case "status 204": rig.Server.Text(path, "", status: 204); break;
            case "dropped connection": rig.Server.Drop(path); break;
            // 5 << 20 is 5242880 bytes, five times the limit of 1048576. When announced, the full
            // size is known and named in the reason; when chunked, the reason can only say that
            // the limit was passed.
            case "5 MB announced": rig.Server.Big(path, 5 << 20, chunked: false); break;
            case "5 MB chunked": rig.Server.Big(path, 5 << 20, chunked: true); break;
            case "slow server":
                // Shortened so that the case ends after about a second. It is set on the engine's
                // web client, so in stage 2 the shared request runs under it too, but is answered
                // at once.
                rig.Engine.Web.Timeout = TimeSpan.FromSeconds(1);
                rig.Server.Hang(path);
                break;
            case "six redirects":
                // Six links lead down to the "-end" path, one more than the five allowed. That
                // path has an answer, so only the count can make the request fail.
                for (int i = 1; i <= 6; i++) Redirect(path + i, i == 1 ? path + "-end" : path + (i - 1));
                rig.Server.Text(path + "-end", "{}");
                return rig.Server.Url(path + 6);
            case "redirect to ftp":
                Redirect(path, "ftp://127.0.0.1" + path);
                break;
            default: throw new ArgumentException(kind);
        }
        return rig.Server.Url(path);
    }

    // reason: what the one line says after the address.
    [Theory]
    [InlineData("no connection", 1, "Connection refused")]
    [InlineData("no connection", 2, "Connection refused")]
    [InlineData("closed before answering", 1, "response ended prematurely")]
    [InlineData("status 500", 1, "HTTP 500 Internal Server Error")]
    [InlineData("status 500", 2, "HTTP 500 Internal Server Error")]
    [InlineData("status 404", 2, "HTTP 404 Not Found")]
    [InlineData("status 204", 1, "status 204, not 200")]
    [InlineData("dropped connection", 1, "response ended prematurely")]
    [InlineData("dropped connection", 2, "response ended prematurely")]
    [InlineData("5 MB announced", 1, "body of 5242880 bytes is larger than 1048576")]
    [InlineData("5 MB chunked", 2, "body is larger than 1048576 bytes")]
    [InlineData("slow server", 1, "timed out after 1 s")]
    [InlineData("slow server", 2, "timed out after 1 s")]
    [InlineData("six redirects", 1, "more than 5 redirects")]
    [InlineData("redirect to ftp", 2, "redirect from http to ftp refused")]
    public void A_failed_request_ends_the_fetch_with_one_line_naming_the_address_and_the_reason(string kind, int stage, string reason)
    {
        using var rig = new ConfigRig(debug: false);
        string url;
        // Stage 1 breaks the shared request itself. Stage 2 serves a good shared document and
        // breaks the package request it leads to. Fail may return an address on another port, so
        // its result is stored both where the fetch will read it and in url for the expected line.
        if (stage == 1) rig.Ctl.default_url = url = Fail(rig, rig.SharedPath, kind);
        else rig.Shared((K, "1"), ("config." + K, "1,1,1,1"), (P, url = Fail(rig, PackagePath, kind)));
        var before = Snapshot(rig.Ctl);

        rig.Fetch();

        var line = Assert.Single(rig.ProblemLines);
        Assert.StartsWith($"remote config: cannot read {url}: ", line);
        Assert.Contains(reason, line);
        // A failed first request leaves all compared fields alone. After a failed second one the
        // shared settings remain: "1,1,1,1" has become four entries, while the two fields of the
        // package document are still unset.
        if (stage == 1) Assert.Equal(before, Snapshot(rig.Ctl));
        else
        {
            Assert.True(rig.Ctl.isCommentOpen);
            Assert.Equal(new[] { "1", "1", "1", "1" }, rig.Ctl.ad_config);
            Assert.Null(rig.Ctl.otherBannerId);
            Assert.Equal(0f, rig.Ctl.otherBannerRate);
        }
        Assert.DoesNotContain(rig.NewLines, l => l.Contains("oops"));
        Assert.Equal(0, rig.Engine.ErrorCount);
        // Presses a key after the failure, because a log without errors would not show that
        // scripts still run.
        rig.AssertGameRuns();
    }

    [Fact]
    public void With_the_trace_on_the_request_error_is_traced_as_well()
    {
        using var rig = new ConfigRig(debug: true);
        rig.Ctl.default_url = ClosedPortUrl();

        rig.Fetch();

        var line = Assert.Single(rig.ProblemLines);
        // Cuts off the known start of the problem line and keeps the bare error text.
        var error = line[$"remote config: cannot read {rig.Ctl.default_url}: ".Length..];
        Assert.Contains("Connection refused", error);
        // Looks for a line equal to the error text, not one containing it, so the problem line
        // cannot satisfy this; the trace must have written a line of its own.
        Assert.Contains(error, rig.NewLines);
    }

    /// <summary>
    /// A scrambled text is a run of decimal numbers, each ended by "%", and a number less the
    /// offset is one UTF-16 unit. So 0xd800 + DefaultOffset decodes to a lone high surrogate, and
    /// in "1480%ab%" the second piece has no number. Other rows pass a limit: 500 nested arrays
    /// against a depth of 64, 99999999999 against the int maximum 2147483647, and 1e39 against a
    /// float maximum of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string, string> Malformed => new()
    {
        // case, shared document, scrambled package document (plain text before scrambling, or raw when it starts with
        // "raw:"), what the line says after the address (of the shared document, or of the package's when "PKG" is in it)
        { "document is an array", "[\"1\"]", "", "the document is a JSON array, not a JSON object" },
        { "not JSON", "<html>maintenance</html>", "", "'<' is an invalid start of a value" },
        { "value is a number", Doc((K, "1"), ("mode." + K, "x"), ("child." + K, 1), ("show." + K, "1")), "", "the value of key 'child." + K + "' is a JSON number, not a JSON string" },
        { "value is null", Doc((K, null)), "", "the value of key '" + K + "' is null, not a JSON string" },
        { "duplicate key", "{\"" + K + "\":\"1\",\"" + K + "\":\"0\"}", "", "Duplicate property" },
        { "deep nesting", "{\"mode." + K + "\":" + new string('[', 500) + new string(']', 500) + "}", "", "maximum configured depth of 64" },
        { "escaped lone surrogate", "{\"" + K + "\":\"1\",\"\\ud800x\":\"1\"}", "", "Cannot read incomplete UTF-16 JSON text as string with missing low surrogate" },
        { "package text with a lone surrogate", Doc((K, "1"), (P, "PKG")), "raw:" + (0xd800 + AdConfigFormat.DefaultOffset) + "%", "PKG: the text is not valid Unicode: a lone surrogate at character 1" },
        { "time is not an integer", Doc((K, "1"), ("admob." + K, "1,x,1"), ("banner." + K, "1,5")), "", "the time in 'admob." + K + "' is \"x\", not a whole number" },
        { "time beyond an int", Doc((K, "1"), ("banner." + K, "1,99999999999")), "", "the time in 'banner." + K + "' is \"99999999999\", not a whole number" },
        { "piece is not an integer", Doc((K, "1"), (P, "PKG")), "raw:1480%ab%", "PKG: piece 2 of the scrambled text is not a whole number" },
        { "package document is a string", Doc((K, "1"), (P, "PKG")), "\"x\"", "PKG: the document is a JSON string, not a JSON object" },
        { "rate is not a number", Doc((K, "1"), (P, "PKG")), Doc(("param7", "b7"), ("param9", "abc")), "PKG: the value of key 'param9' is \"abc\", not a finite decimal number" },
        { "rate is NaN", Doc((K, "1"), (P, "PKG")), Doc(("param7", "b7"), ("param9", "NaN")), "PKG: the value of key 'param9' is \"NaN\", not a finite decimal number" },
        { "rate is Infinity", Doc((K, "1"), (P, "PKG")), Doc(("param7", "b7"), ("param9", "Infinity")), "PKG: the value of key 'param9' is \"Infinity\", not a finite decimal number" },
        { "rate is -Infinity", Doc((K, "1"), (P, "PKG")), Doc(("param7", "b7"), ("param9", "-Infinity")), "PKG: the value of key 'param9' is \"-Infinity\", not a finite decimal number" },
        { "rate beyond a float", Doc((K, "1"), (P, "PKG")), Doc(("param7", "b7"), ("param9", "1e39")), "PKG: the value of key 'param9' is \"1e39\", not a finite decimal number" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_document_ends_the_fetch_with_one_line_and_keeps_the_fields_already_set(string name, string shared, string package, string reason)
    {
        using var rig = new ConfigRig(debug: false);
        var packageUrl = rig.Server.Url(PackagePath);
        // The table is built before any server has a port, so the package address is filled in
        // here.
        rig.Server.Text(rig.SharedPath, shared.Replace("PKG", packageUrl));
        // "raw:" marks text that is already in scrambled form; its four characters are removed and
        // the rest is served untouched.
        rig.Server.Text(PackagePath, package.StartsWith("raw:") ? package[4..] : AdConfigFormat.Scramble(package));

        rig.Fetch();

        var line = Assert.Single(rig.ProblemLines);
        // A reason that starts with "PKG" blames the package document, so the line must name that
        // address instead of the shared one.
        var address = reason.StartsWith("PKG") ? packageUrl : rig.Ctl.default_url;
        Assert.StartsWith($"remote config: cannot use {address}: ", line);
        Assert.Contains(reason.Replace("PKG: ", ""), line);
        Assert.Equal(0, rig.Engine.ErrorCount);
        var c = rig.Ctl;
        // Values are applied one after another and are not rolled back, so the fields show where
        // each fetch stopped.
        switch (name)
        {
            // These stop before anything is applied: five fail while the document is parsed or
            // checked as a whole, and the null sits in K, whose flag stays false.
            case "document is an array" or "not JSON" or "duplicate key" or "deep nesting" or "value is null" or "escaped lone surrogate":
                Assert.False(c.isCommentOpen);
                Assert.Null(c.onlineParam);
                break;
            // K and mode were applied before the number in child ended the fetch. The show entry
            // is "1", yet isShowMode stays false because it was not reached.
            case "value is a number":
                Assert.True(c.isCommentOpen);
                Assert.Equal("x", c.onlineParam);
                Assert.False(c.isShowMode);
                Assert.Empty(c.csjIdArray);
                break;
            // In "1,x,1" the first piece sets admob_first and the second ends the fetch. The third
            // piece is not reached, so fallback stays false, and neither is the banner entry. The
            // time is not saved to the preferences either.
            case "time is not an integer":
                Assert.True(c.admob_first);
                Assert.Equal(1, c.admob_time);
                Assert.False(c.fallback);
                Assert.False(c.admob_banner_first);
                Assert.False(rig.Engine.Prefs.HasKey("admob_time"));
                break;
            // The first piece of "1,99999999999" is applied; the second does not fit an int, so
            // the time stays 1.
            case "time beyond an int":
                Assert.True(c.admob_banner_first);
                Assert.Equal(1, c.admob_banner_time);
                break;
            // The shared document was applied in full and its time saved before the package text
            // was decoded, so only the package's own fields are missing.
            case "piece is not an integer" or "package document is a string" or "package text with a lone surrogate":
                Assert.True(c.isCommentOpen);
                Assert.Equal(1, rig.Engine.Prefs.GetInt("admob_time"));
                Assert.Null(c.otherBannerId);
                break;
            // param7 is applied before param9 is parsed, so "b7" stays while the rate keeps its
            // value of 0.
            default: // the rate
                Assert.Equal("b7", c.otherBannerId);
                Assert.Equal(0f, c.otherBannerRate);
                break;
        }
        rig.AssertGameRuns();
    }

    [Fact]
    public void A_megabyte_value_of_the_wrong_type_costs_one_short_line_not_a_megabyte_of_log()
    {
        using var rig = new ConfigRig(debug: true, dataDir: true);
        // An array holding a million characters, put where a string is expected. It stays below
        // the 1048576-byte body limit, so the request succeeds and the type check has to refuse
        // it.
        var huge = new JsonArray(JsonValue.Create(new string('x', 1_000_000)));
        rig.Shared((K, "1"), ("mode." + K, "2"), ("child." + K, huge));
        var logFile = Path.Combine(rig.H.DataDir, "log.txt");
        // Measured after booting, so that only what the fetch adds to the file is counted. The
        // file exists because the rig was given a data folder.
        long logBefore = new FileInfo(logFile).Length;

        rig.Fetch();

        var line = Assert.Single(rig.ProblemLines);
        // The line names the key and the kind of JSON found, not the value, which is what keeps it
        // short.
        Assert.Equal($"remote config: cannot use {rig.Ctl.default_url}: the value of key 'child.{K}' is a JSON array, not a JSON string", line);
        Assert.True(rig.Ctl.isCommentOpen);
        Assert.Equal("2", rig.Ctl.onlineParam);
        Assert.False(rig.Ctl.isChildMode);
        Assert.All(rig.NewLines, l => Assert.DoesNotContain("xxxxxxxxxx", l));
        // At least one byte shows that the line reached the file; at most 4000 shows that the
        // million characters did not, even with the trace on.
        Assert.InRange(new FileInfo(logFile).Length - logBefore, 1, 4_000);
        Assert.Equal(0, rig.Engine.ErrorCount);
    }

    [Fact]
    public void Escape_characters_in_values_are_kept_in_the_fields_and_written_inert_in_the_log()
    {
        // Holds ESC and BEL, which a terminal would act on if they were printed raw.
        const string Title = "\u001b]0;owned\u0007\u001b[2J";
        using var rig = new ConfigRig(debug: true, dataDir: true);
        rig.Server.Text(PackagePath, AdConfigFormat.Scramble(Doc(("param7", "red\u001b[31m\nnext"), ("param9", "0.5"))));
        // The csj value splits at its comma into two ids, one with a carriage return inside and
        // one with a NUL.
        rig.Shared((K, "1"), ("mode." + K, Title), ("csj." + P, "a\rb,c\u0000d"), (P, rig.Server.Url(PackagePath)));

        rig.Fetch();

        // The fields must hold the values exactly as sent; escaping belongs to the log alone.
        Assert.Equal(Title, rig.Ctl.onlineParam);
        Assert.Equal(new[] { "a\rb", "c\u0000d" }, rig.Ctl.csjIdArray);
        Assert.Equal("red\u001b[31m\nnext", rig.Ctl.otherBannerId);
        Assert.Empty(rig.ProblemLines);
        Assert.Contains(@"comment_open:True,child_mode:False,ism:False,param:\u001b]0;owned\u0007\u001b[2J", rig.NewLines);
        Assert.Contains(@"csjIds:a\rb,c\u0000d", rig.NewLines);
        // The decoded package text is traced as it is: JSON, whose strings carry their control characters escaped.
        Assert.Contains(rig.NewLines, l => l.StartsWith("{\"param7\":\"red\\u001B[31m\\nnext\""));

        // A scrambled text that decodes to raw terminal escapes: traced inert, then refused as not JSON.
        rig.Server.Text(PackagePath, AdConfigFormat.Scramble(Title + "{}"));
        // Fetch marks the log anew, so NewLines and ProblemLines below cover only this second run,
        // which gets the replaced package text.
        rig.Fetch();
        Assert.Contains(@"\u001b]0;owned\u0007\u001b[2J{}", rig.NewLines);
        Assert.StartsWith($"remote config: cannot use {rig.Server.Url(PackagePath)}: ", Assert.Single(rig.ProblemLines));
        // The second package document was refused before any of it was applied, so the id from the
        // first fetch remains.
        Assert.Equal("red\u001b[31m\nnext", rig.Ctl.otherBannerId);

        // Covers the whole log since the rig was made, not just the last fetch.
        Assert.All(rig.Engine.Log.Lines, l => Assert.DoesNotContain(l, ch => char.IsControl(ch)));
        // Read as bytes, to check what was really written to disk. A line feed is not tested for,
        // because it separates the lines of the file.
        var file = File.ReadAllBytes(Path.Combine(rig.H.DataDir, "log.txt"));
        Assert.DoesNotContain((byte)0x1b, file);
        Assert.DoesNotContain((byte)0x07, file);
        Assert.DoesNotContain((byte)'\r', file);
    }
}
