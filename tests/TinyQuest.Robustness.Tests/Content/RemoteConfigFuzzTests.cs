/*
 * Feeds generated configuration documents to AdControler's fetch and compares the outcome with
 * what the generator knows it wrote. Each Case pairs a shared document with a package document and
 * a kind of address; the J tree is kept beside the text, so expected values come from the tree and
 * not from a second parser. The test serves both documents, steps the game frame by frame until
 * the RequestServer task ends, then checks the new log lines. Fields.Of takes a snapshot before
 * and after the fetch, and Fields.Check judges the pair against the tree. A log without a "remote
 * config: " line counts as a completed fetch, which tightens that check.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using CsCheck;
using TinyQuest.Game;
using TinyQuest.Game.Tests.Ads;
using TinyQuest.Platform;

namespace TinyQuest.Robustness.Tests.Content;

/// <summary>
/// The remote configuration fed random documents from a loopback server: every JSON type in every field, huge strings,
/// control characters, deep nesting, numbers at the edges, broken JSON, and package addresses of every kind. The fetch
/// never throws past its task, each field keeps its value or takes the one its document gives, a failure is at most
/// one line, every log line stays within the cap and inert, and the game runs on.
/// </summary>
public sealed class RemoteConfigFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The test itself adds the package address under this key. Keys leaves the bare name out, so
    /// the added entry does not repeat one drawn from there.
    /// </summary>
    const string P = "com.merrow.tinyquest";
    const string K = P + "35";

    /// <summary>
    /// Fields.Check follows the first five of these into the fields; the rest are there to be read
    /// without harm.
    /// </summary>
    static readonly string[] Keys =
    {
        K, "mode." + K, "child." + K, "show." + K, "csj." + P, "adconfig", "config." + K, "ipad_config." + K,
        "admob_config", "admob." + K, "banner_config", "banner." + K,
    };

    // ---- a JSON tree that can hold what a serializer would not write: numbers as raw text, lone surrogates ----

    abstract record J;
    sealed record JStr(string S) : J;
    sealed record JRaw(string Text) : J; // a number, true, false or null, as written
    sealed record JArr(J[] Items) : J;
    /// <summary>
    /// An ordered array of pairs, not a dictionary, so a document can hold the same key twice.
    /// </summary>
    sealed record JObj((string Key, J Value)[] Props) : J;

    static void Write(StringBuilder sb, J j)
    {
        switch (j)
        {
            case JStr s: WriteString(sb, s.S); break;
            // Goes out unescaped and unchecked, which lets a number such as 1e400 reach the reader
            // as written.
            case JRaw r: sb.Append(r.Text); break;
            case JArr a:
                sb.Append('[');
                for (int i = 0; i < a.Items.Length; i++) { if (i > 0) sb.Append(','); Write(sb, a.Items[i]); }
                sb.Append(']');
                break;
            case JObj o:
                sb.Append('{');
                for (int i = 0; i < o.Props.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteString(sb, o.Props[i].Key);
                    sb.Append(':');
                    Write(sb, o.Props[i].Value);
                }
                sb.Append('}');
                break;
        }
    }

    static string Text(J j) { var sb = new StringBuilder(); Write(sb, j); return sb.ToString(); }

    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < 0x20 || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
    }

    // ---- generators ----

    static readonly Gen<string> Nasty = Gen.OneOf(
        "\u001b]0;owned\u0007", "\u001b[2J", "\r\n", "\n", "\t", "\0", "\u007f", "\u009b", "\u2028", "\u202e", "\ud800", "\udfff",
        "🐼", "识字", ",", ",,", "%", "\\", "\"", "{", "[", "1", "0", "-", "e", ".", " ");

    /// <summary>
    /// Lists of three and five entries stand beside those of four because Fields.Check demands four
    /// slots whatever the document says.
    /// </summary>
    static readonly Gen<string> Meaningful = Gen.OneOf(
        "", "0", "1", "2", "1,1,1,1", "0,0,0,0", "1,0,1,0", "1,1,1", "1,1,1,1,1", "1,3,0", "0,5,1", "1,x,1", "1,2", "0,7", "1,99999999999",
        "1,-3", "1, 2", "a1,b2,c3", "0.35", "NaN", "Infinity", "-Infinity", "1e39", "-0", "1e-50", "0x10", "1,5");

    /// <summary>
    /// Weights add up to 11, so about one string in five is huge. The repeated colour sequence is 5
    /// characters long, hence n / 5 to get about n characters; in JSON its escape character grows
    /// to six, which doubles the length.
    /// </summary>
    static readonly Gen<string> Str = Gen.Frequency(
        (4, Meaningful),
        (3, Gen.Select(Gen.OneOf<string>(Meaningful, Nasty).Array[1, 12], parts => string.Concat(parts))),
        (2, Gen.String),
        (1, Gen.Select(Gen.Int[1_000, 400_000], Gen.Char, (n, c) => new string(c, n))),
        (1, Gen.Select(Gen.Int[10_000, 200_000], n => string.Concat(Enumerable.Repeat("\u001b[31m", n / 5)))));

    // Texts a JSON string can carry whole: what the fields are meant to hold, with escapes and long runs among them.
    static readonly Gen<string> Clean = Gen.Frequency(
        (5, Meaningful),
        (2, Gen.Select(Gen.OneOf<string>(Meaningful, Gen.OneOf("\u001b]0;owned\u0007", "\u001b[2J", "\n", "\t", "识字", "🐼", ",", "\u202e")).Array[1, 8], parts => string.Concat(parts))),
        (1, Gen.Select(Gen.Int[1_000, 200_000], Gen.Char['a', 'z'], (n, c) => new string(c, n))));

    /// <summary>
    /// JSON has no spelling for NaN or infinity, so a double that is not finite becomes "0";
    /// numbers too large for a double come from the fixed list.
    /// </summary>
    static readonly Gen<string> NumberText = Gen.OneOf<string>(
        Gen.OneOf("0", "-0", "1", "-1", "1e400", "-1e400", "1E+999", "5e-324", "1.7976931348623157e308", "9223372036854775807",
            "18446744073709551616", "123456789012345678901234567890", "0.1", "3.5e-7", "2147483648", "-2147483649"),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "0"),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// At depth 0 come just strings, numbers and literals; above that 12 draws in 14 are still such
    /// leaves, which keeps trees small. It uses Str and NumberText when called, and static fields
    /// are initialised in the order they are written, so a field that calls it must stand below
    /// those two.
    /// </summary>
    static Gen<J> Value(int depth) => depth <= 0
        ? Gen.Frequency(
            (5, Str.Select(s => (J)new JStr(s))),
            (2, NumberText.Select(t => (J)new JRaw(t))),
            (1, Gen.OneOf<J>(new JRaw("true"), new JRaw("false"), new JRaw("null"))))
        : Gen.Frequency(
            (12, Value(0)),
            (1, Value(depth - 1).Array[0, 4].Select(a => (J)new JArr(a))),
            (1, Gen.Select(Gen.OneOf<string>(Str, Gen.OneOf(Keys)), Value(depth - 1)).Array[0, 4].Select(ps => (J)new JObj(ps))));

    // Nesting near the reader's limit of 64 levels, on either side of it.
    static readonly Gen<J> Deep = Gen.Int[50, 80].Select(n => Nest(n, new JStr("deep")));

    /// <summary>
    /// Wraps from the inside out, beginning with an array: Nest(3, x) gives [{"k":[x]}]. The object
    /// that carries it in the shared document adds one more level.
    /// </summary>
    static J Nest(int depth, J inner)
    {
        for (int i = 0; i < depth; i++) inner = i % 2 == 0 ? new JArr(new[] { inner }) : new JObj(new[] { ("k", inner) });
        return inner;
    }

    /// <summary>Where the shared document sends the fetch next.</summary>
    enum Address { Missing, Empty, Package, LocalPath, FileUrl, Relative, Ftp, NotString, Random, ClosedPort }

    /// <summary>
    /// SharedTree is null when the text was not written from a whole tree, as with random or cut
    /// text; there are then no expected field values.
    /// </summary>
    sealed record Case(string Shared, J? SharedTree, Address Address, string Package, bool Trace)
    {
        public override string ToString()
        {
            // Documents can run to hundreds of thousands of characters, so a failure message shows
            // the first 600 and the full length.
            static string Cut(string s) => s.Length <= 600 ? s : s[..600] + $"… ({s.Length} characters)";
            return $"trace {Trace}, address {Address}\nshared: {Cut(Shared)}\npackage: {Cut(Package)}";
        }
    }

    // The shared document: mostly an object with some of the keys it is read for (every value of any kind), sometimes
    // a document of another kind, or text that is not JSON at all.
    static readonly Gen<(string Text, J? Tree)> SharedDoc = Gen.Frequency(
        (5, Gen.Select(Gen.Select(Gen.OneOf(Keys), Value(3)).Array[0, 12], Gen.Select(Str, Value(2)).Array[0, 3])
            .Select((known, extra) => { var o = new JObj(known.DistinctBy(p => p.Item1).Concat(extra).ToArray()); return (Text(o), (J?)o); })),
        (1, Gen.Select(Gen.OneOf(Keys), Meaningful, Meaningful).Select((k, a, b) => { var o = new JObj(new[] { (k, (J)new JStr(a)), (k, new JStr(b)) }); return (Text(o), (J?)o); })),
        (5, Gen.Select(Gen.OneOf(Keys).Array[0, 12], Clean.Array[12])
            .Select((keys, values) =>
            {
                // Distinct keys and plain string values give the fetch a fair chance to complete,
                // and so exercise the strict half of Fields.Check. At most 12 keys are drawn, so
                // the index stays within the 12 values.
                var o = new JObj(keys.Distinct().Select((k, i) => (k, (J)new JStr(values[i]))).ToArray());
                return (Text(o), (J?)o);
            })),
        (1, Value(4).Select(v => (Text(v), (J?)v))),
        (1, Gen.Select(Gen.OneOf(Keys), Deep).Select((k, d) => { var o = new JObj(new[] { (K, (J)new JStr("1")), (k, d) }); return (Text(o), (J?)o); })),
        (1, Gen.OneOf<string>(Gen.String, Str).Select(s => (s, (J?)null))),
        (1, Gen.Select(SharedDocPrefix, Gen.Int[0, 99]).Select((t, cut) => (t[..(t.Length * cut / 100)], (J?)null))));

    /// <summary>
    /// Has to be a property: SharedDoc above uses it in its initialiser, when a static field
    /// declared down here would still be null. The cut there keeps at most 99 percent, so the
    /// closing brace is lost and the text is not complete JSON.
    /// </summary>
    static Gen<string> SharedDocPrefix => Gen.Select(Gen.OneOf(Keys), Value(2)).Array[1, 6].Select(ps => Text(new JObj(ps)));

    // The package document: scrambled JSON (an object with the two keys of any kind, or anything else), or a body
    // that does not unscramble.
    static readonly Gen<string> PackageDoc = Gen.Frequency(
        (3, Gen.Select(Str, Meaningful).Select((a, b) => AdConfigFormat.Scramble(Text(new JObj(new[] { ("param7", (J)new JStr(a)), ("param9", new JStr(b)) }))))),
        (3, Gen.Select(Value(1), Value(1), Gen.Bool).Select((a, b, both) =>
            AdConfigFormat.Scramble(Text(new JObj(both ? new[] { ("param7", a), ("param9", b) } : new[] { ("param9", b) }))))),
        (1, Value(3).Select(v => AdConfigFormat.Scramble(Text(v)))),
        (1, Str.Select(s => AdConfigFormat.Scramble(s))),
        (1, Gen.OneOf<string>(Gen.String, Str.Select(s => s + "%"), Gen.Int.Array[0, 30].Select(a => string.Join("%", a) + "%"))));

    /// <summary>
    /// Package gets 8 draws in 17, since the package document is served for that kind alone; the
    /// other nine kinds get one each.
    /// </summary>
    static readonly Gen<Address> Addresses = Gen.Frequency(
        (8, Gen.Const(Address.Package)),
        (9, Gen.OneOf(Enum.GetValues<Address>().Where(a => a != Address.Package).ToArray())));

    static readonly Gen<Case> Cases = Gen.Select(SharedDoc, Addresses, PackageDoc, Gen.Bool)
        .Select((shared, address, package, trace) => new Case(shared.Text, shared.Tree, address, package, trace));

    // ---- the property ----

    [Fact]
    public void Any_document_leaves_the_game_running_the_fields_sound_and_the_log_bounded()
    {
        // One server serves the whole run. The case number in each path keeps the documents and
        // hit counts of one case apart from those of the next.
        using var server = new ConfigServer();
        int n = 0;
        var outcomes = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        Cases.Sample(c =>
        {
            // A plain increment is enough because the sampling runs on one thread.
            n++;
            var shared = $"/c{n}/ios_url2.json";
            var package = $"/c{n}/pkg.txt";
            var address = c.Address switch
            {
                Address.Missing => null,
                Address.Empty => "",
                Address.Package => server.Url(package),
                Address.LocalPath => Path.Combine(Repo.Assets, "StreamingAssets", "lev", "lev_1.jpg"),
                Address.FileUrl => new Uri(Path.Combine(Repo.Assets, "StreamingAssets", "lev", "lev_1.jpg")).AbsoluteUri,
                Address.Relative => "pkg.txt",
                Address.Ftp => "ftp://127.0.0.1/pkg.txt",
                Address.ClosedPort => "http://127.0.0.1:9/pkg.txt",
                _ => "x",
            };
            var sharedText = c.Shared;
            // An address can be added only to an object. NotString and Random got "x" above merely
            // to pass the null test; their real values are made below.
            if (c.SharedTree is JObj o && address != null)
            {
                J value = c.Address switch { Address.NotString => new JRaw("12"), Address.Random => new JStr("\u001b[2J" + c.Shared[..Math.Min(50, c.Shared.Length)]), _ => new JStr(address) };
                // The entry goes into the served text but not into c.SharedTree, so a failing case
                // prints its document without it and names the address kind instead.
                sharedText = Text(new JObj(o.Props.Append((P, value)).ToArray()));
            }
            server.Text(shared, sharedText);
            server.Text(package, c.Package);

            using var s = new GameSession();
            s.BootToMenu();
            // DEBUG is static, so every case sets it instead of relying on what the case before
            // left.
            AdControler.DEBUG = c.Trace;
            // Kept well below the 20 seconds allowed further down, so that a request without an
            // answer can end as a reported failure before the guard calls it a hang.
            s.Engine.Web.Timeout = TimeSpan.FromSeconds(3);
            var ctl = AdControler.instance!;
            ctl.default_url = server.Url(shared);
            // Both the snapshot and the line mark must be taken after the boot and before the task
            // starts; otherwise boot output would be judged as the fetch's, or a changed value
            // would pass for the old one.
            var before = Fields.Of(ctl);
            int mark = s.Lines.Count;

            var task = ctl.StartTask(ctl.RequestServer());
            var guard = Stopwatch.StartNew();
            while (!task.IsDone)
            {
                Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), "the fetch never ended\n" + c);
                // The task moves on as the test runs frames, so waiting without them would not
                // end; the short sleep leaves time for the answer to arrive.
                s.Game.Frame();
                Thread.Sleep(1);
            }

            var lines = s.Lines.Skip(mark).ToList();
            // Counts errors of the whole session, the boot included, not just those after the
            // mark.
            Assert.True(s.Engine.ErrorCount == 0, $"{s.Describe()}\n{c}");
            foreach (var l in lines)
            {
                Assert.True(l.Length <= DebugLog.MaxLineChars, $"a line of {l.Length} characters\n{c}");
                // Inert must give the line back unchanged, which shows that whatever it would
                // replace was already gone when the line was logged.
                Assert.True(DebugLog.Inert(l) == l, $"a line that is not inert: {DebugLog.Inert(l)}\n{c}");
            }
            var problems = lines.Where(l => l.StartsWith("remote config: ", StringComparison.Ordinal)).ToList();
            Assert.True(problems.Count <= 1, $"{problems.Count} failure lines:\n{string.Join("\n", problems)}\n{c}");
            // Also covers valid JSON of another kind, such as a bare number or an array: it must
            // give exactly one failure line, not silence.
            if (c.SharedTree is not JObj) Assert.True(problems.Count == 1, $"a document that is not an object went unreported\n{c}");
            // The "or" parts form a single pattern, so the count applies to all four kinds. A
            // shared document that is not an object has already met the check above, so this one
            // matters for objects.
            if (c.Address is Address.LocalPath or Address.FileUrl or Address.Relative or Address.Ftp && problems.Count == 0)
                Assert.Fail($"a package address that is not http was not refused\n{c}");
            Fields.Check(before, Fields.Of(ctl), c.SharedTree as JObj, problems.Count == 0, c);
            // A hit on the package path tells how far the fetch got: with a failure it marks the
            // outcome "(package)", without one it means both documents were read.
            var outcome = problems.Count == 0 ? (server.Hits(package) > 0 ? "both documents used" : "shared document used")
                : Reason(problems[0]) + (server.Hits(package) > 0 ? " (package)" : "");
            outcomes.AddOrUpdate(outcome, 1, (_, v) => v + 1);

            // The game runs on: the menu still hands the back key to the host.
            int esc = s.Recording!.Count("esc");
            // The count is taken just before the key press, so exactly one new "esc" call must
            // come from it.
            s.Game.Press(Key.Escape);
            Assert.Equal(esc + 1, s.Recording.Count("esc"));
        }, iter: ContentChecks.Iter(60), threads: 1, print: c => c.ToString());
        output.WriteLine($"{n} documents: " + string.Join(", ", outcomes.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
    }

    // The kind of failure a line reports, for the summary: its words up to the first quote, number or colon.
    static string Reason(string line)
    {
        // Group 1 is the verb and group 2 the reason for a document that failed; group 3 is set
        // instead when an address was refused.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^remote config: (?:cannot (use|read) \S+: (.*)|(the (?:package )?address) .*)$");
        if (!m.Success) return line;
        if (m.Groups[3].Success) return m.Groups[3].Value + " refused";
        // A quoted start differs from case to case and would split one kind of failure into many;
        // with this, "'<' is invalid" and "'x' is invalid" are tallied together.
        var why = System.Text.RegularExpressions.Regex.Replace(m.Groups[2].Value, "^'[^']*'", "'…'");
        // The search starts at the eighth position, past the three characters of a leading '…',
        // which would otherwise end the reason at once. For a shorter reason it starts at the end,
        // finds nothing, and the whole reason is kept.
        int cut = why.IndexOfAny(new[] { '\'', '"', ':', '(', '.' }, Math.Min(8, why.Length));
        return m.Groups[1].Value + ": " + (cut > 0 ? why[..cut] : why).Trim();
    }

    /// <summary>The configuration's fields, and what each may hold after a fetch.</summary>
    sealed record Fields(bool CommentOpen, string? Param, bool Child, bool Show, string Csj, string Slots, bool ShowBanner,
        bool First, int Time, bool Fallback, bool BannerFirst, int BannerTime, string? BannerId, float Rate)
    {
        public static Fields Of(AdControler c) => new(c.isCommentOpen, c.onlineParam, c.isChildMode, c.isShowMode,
            string.Join("\u0001", c.csjIdArray), string.Join(",", c.ad_config), c.showBanner, c.admob_first, c.admob_time,
            c.fallback, c.admob_banner_first, c.admob_banner_time, c.otherBannerId, c.otherBannerRate);

        // A field keeps its value or takes the one its document gives; with no failure the shared document's own
        // entries are all taken.
        public static void Check(Fields before, Fields after, JObj? doc, bool completed, Case c)
        {
            // This and the slot count hold after every fetch, failed or not, so they come before
            // the return for a document without a tree.
            Assert.True(float.IsFinite(after.Rate), $"rate {after.Rate}\n{c}");
            Assert.True(after.Slots.Split(',').Length == 4, $"slots {after.Slots}\n{c}");
            if (doc == null) return;
            string? Get(string key)
            {
                var hit = doc.Props.LastOrDefault(p => p.Key == key);
                // An absent key gives the default pair, whose null value becomes "", so the field
                // is expected to act as if the text were empty. A value that is not a string gives
                // null, and the callers below then skip that field.
                return hit.Value switch { null => "", JStr s => s.S, _ => null };
            }
            void Either<T>(string what, T was, T now, T fromDoc)
            {
                // A fetch that failed part way may have set some fields and not others, so each is
                // judged alone: the old value or the document's, but no third one.
                if (!EqualityComparer<T>.Default.Equals(now, was) && !EqualityComparer<T>.Default.Equals(now, fromDoc))
                    Assert.Fail($"{what} is {now}: neither its old value {was} nor the document's {fromDoc}\n{c}");
                // Without a failure line the old value no longer passes unless the document asks
                // for the same.
                if (completed) Assert.True(EqualityComparer<T>.Default.Equals(now, fromDoc), $"{what} is {now}, the document says {fromDoc}\n{c}");
            }
            var duplicate = doc.Props.GroupBy(p => p.Key).Any(g => g.Count() > 1);
            // With a repeated key there is no single expected value, so the fetch must have failed
            // and the fields are not compared.
            if (duplicate) { Assert.False(completed, $"a document with a repeated key was used\n{c}"); return; }
            // Only the exact text "1" means true; "1,2" and an absent key both expect false.
            if (Get(K) is string k) Either("isCommentOpen", before.CommentOpen, after.CommentOpen, k == "1");
            if (Get("mode." + K) is string mode)
            {
                Either("onlineParam", before.Param, after.Param, mode);
                // The reverse test: anything but the exact text "0" shows the banner, so "0,0,0,0"
                // or an absent key expects true.
                Either("showBanner", before.ShowBanner, after.ShowBanner, mode != "0");
            }
            if (Get("child." + K) is string child) Either("isChildMode", before.Child, after.Child, child == "1");
            if (Get("show." + K) is string show) Either("isShowMode", before.Show, after.Show, show == "1");
            // Split keeps empty entries: "a1,b2,c3" expects three ids, ",," three empty ones, and
            // an absent key one empty id.
            if (Get("csj." + P) is string csj) Either("csjIdArray", before.Csj, after.Csj, string.Join("\u0001", csj.Split(',')));
        }
    }
}
