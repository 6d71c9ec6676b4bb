/*
 * Runs AdControler against a ConfigServer and checks what a fetched JSON document does to its
 * switches, ad slots, first-time rules and stored counters. A typical test builds a ConfigRig,
 * publishes the shared document with Shared, calls Fetch, then reads rig.Ctl, the counters in
 * Prefs and the trace in NewLines. The document has to be published before Fetch runs. A non-empty
 * address under key P leads on to a second, scrambled document. K and P come from ConfigRig
 * through the static using and form most of the keys.
 */
using static TinyQuest.Game.Tests.Ads.ConfigRig;

namespace TinyQuest.Game.Tests.Ads;

/// <summary>
/// The slot and rule tests share one rule: a missing specific entry falls back to the shared one,
/// but an entry that is present with the wrong number of values does not, and gives the defaults
/// instead.
/// </summary>
public class RemoteConfigTests
{
    /// <summary>
    /// The shared document is published but Fetch is not called, so zero hits on its path show that
    /// neither creating the facade nor changing the stage starts a request.
    /// </summary>
    [Fact]
    public void The_facade_carries_one_configuration_component_that_fetches_nothing_by_itself()
    {
        using var rig = new ConfigRig().Shared((K, "1"));
        var facadeNode = AdManager.instance!.Node;
        Assert.Same(rig.Ctl, facadeNode.GetComponent<AdControler>());
        Assert.Equal(rig.Server.Url("/app/ios_url2.json"), rig.Ctl.default_url);
        Assert.Equal(60, rig.Engine.TargetFrameRate);

        // The facade has to survive a stage change without gaining a twin. Destroyed roots are
        // filtered out, and the one carrier left must still be the component found before the
        // change.
        rig.Engine.LoadStage("Loading");
        rig.H.Game.Frames(3);
        var carriers = rig.Engine.Scene.Roots.Where(r => !r.IsDestroyed && r.GetComponent<AdControler>() != null).ToList();
        Assert.Single(carriers);
        Assert.Same(rig.Ctl, AdControler.instance);
        Assert.Equal(0, rig.Server.Hits(rig.SharedPath));
        Assert.Contains(rig.Engine.Log.Lines, l => l == "com.merrow.tinyquest:version:1.0.0:current language:ChineseSimplified");
    }

    /// <summary>
    /// The server is created apart from the rig because its address must be known when beforeBoot
    /// runs. Using variables are disposed in reverse order, so the rig goes away before the server
    /// it talks to.
    /// </summary>
    [Fact]
    public void A_start_address_set_before_the_facade_exists_starts_the_fetch_at_creation()
    {
        using var server = new ConfigServer().Text("/custom.json", Doc((K, "1"), ("mode." + K, "0")));
        using var rig = new ConfigRig(beforeBoot: () => AdControler.StartUrl = server.Url("/custom.json"));
        // The request takes real time while frames are simulated, so the 1 ms sleep in the
        // condition lets the answer arrive. The K entry "1" turns isCommentOpen on, which makes it
        // a usable sign that the document was applied.
        Assert.True(rig.H.Game.RunUntil(() => { Thread.Sleep(1); return rig.Ctl.isCommentOpen; }, 300));
        Assert.Equal(server.Url("/custom.json"), rig.Ctl.default_url);
        Assert.Equal(1, server.Hits("/custom.json"));
        Assert.False(rig.Ctl.showBanner);
    }

    /// <summary>
    /// An absent package address and an empty one must both end the fetch after the shared
    /// document. They differ only in the trace line for a missing key, which the second last
    /// assertion checks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shared_document_sets_switches_slots_and_rules_and_an_empty_package_address_ends_the_fetch(bool emptyAddress)
    {
        using var rig = new ConfigRig();
        var entries = new List<(string, object?)>
        {
            (K, "1"), ("mode." + K, "2"), ("child." + K, "0"), ("show." + K, "1"), ("csj." + P, "a1,b2,c3"),
            ("adconfig", "1,1,1,1"), ("config." + K, "1,0,1,0"),
            ("admob_config", "0,5,0"), ("admob." + K, "1,2,1"), ("banner_config", "0,5"), ("banner." + K, "1,3"),
        };
        if (emptyAddress) entries.Add((P, ""));
        rig.Shared(entries.ToArray());

        rig.Fetch();

        var c = rig.Ctl;
        Assert.True(c.isCommentOpen);
        Assert.Equal("2", c.onlineParam);
        Assert.True(c.showBanner);
        Assert.False(c.isChildMode);
        Assert.True(c.isShowMode);
        Assert.Equal(new[] { "a1", "b2", "c3" }, c.csjIdArray);
        // The package rule "1,2,1" wins over the shared "0,5,0": flag on, limit 2, fallback on.
        // Banner rules have no fallback value, so "1,3" gives flag on and limit 3.
        Assert.True(c.admob_first);
        Assert.Equal(2, c.admob_time);
        Assert.True(c.fallback);
        Assert.True(c.admob_banner_first);
        Assert.Equal(3, c.admob_banner_time);
        // The package entry "1,0,1,0", then the first-time rule forces the interstitial slot.
        Assert.Equal(new[] { "1", "0", "0", "0" }, c.ad_config);
        Assert.True(c.showSplash());
        Assert.True(c.showAdmobBanner());
        Assert.True(c.showAdmobInter());
        Assert.True(c.showAdmobReward());
        Assert.True(c.isAdOpen());
        // Both slots ended as "0", so this single fetch raises each counter from 0 to 1.
        Assert.Equal(1, rig.Engine.Prefs.GetInt("admob_time"));
        Assert.Equal(1, rig.Engine.Prefs.GetInt("admob_banner_time"));
        Assert.Null(c.otherBannerId);
        Assert.Equal(1, rig.Server.Hits(rig.SharedPath));
        // One hit in total means no second document was requested, which is also why otherBannerId
        // is still null.
        Assert.Equal(1, rig.Server.TotalHits);
        // The trace lists the shared value, then the package value, then the slots chosen, still
        // without the forced "0". Counters are logged before they grow, so it says time:0 although
        // Prefs already holds 1.
        AssertInOrder(rig.NewLines,
            "csjIds:a1,b2,c3",
            "adconfig:1,1,1,1", "config." + K + ":1,0,1,0", "adconfig:1,0,1,0",
            "admob_config:0,5,0", "admob." + K + ":1,2,1",
            "banner_config:0,5", "banner." + K + ":1,3",
            "time:0 admob_first:True  banner_time:0  admob_banner_first:True",
            "comment_open:True,child_mode:False,ism:True,param:2");
        Assert.Equal(!emptyAddress, rig.NewLines.Contains("key:" + P + " was not found!"));
        Assert.Equal(0, rig.Engine.ErrorCount);
    }

    [Theory]
    [InlineData("0.35", 0.35f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void A_package_address_leads_to_the_scrambled_document_of_the_other_banner(string? rate, float expected)
    {
        using var rig = new ConfigRig();
        // A null rate leaves param9 out of the document, while "" keeps the key without a value.
        // Both read as 0, but only the missing key is traced.
        var plain = rate == null ? Doc(("param7", "banner-7")) : Doc(("param7", "banner-7"), ("param9", rate));
        rig.Server.Text("/pkg/tinyquest.txt", AdConfigFormat.Scramble(plain));
        rig.Shared((K, "1"), ("config." + K, "1,1,1,1"), (P, rig.Server.Url("/pkg/tinyquest.txt")));

        rig.Fetch();

        Assert.Equal("banner-7", rig.Ctl.otherBannerId);
        Assert.Equal(expected, rig.Ctl.otherBannerRate);
        Assert.Equal(new[] { "1", "1", "1", "1" }, rig.Ctl.ad_config);
        // The trace holds the decoded text, so finding plain there shows the download was turned
        // back into exactly what was scrambled.
        Assert.Contains(plain, rig.NewLines);
        Assert.Equal(rate == null, rig.NewLines.Contains("key:param9 was not found!"));
        Assert.Equal(1, rig.Server.Hits("/pkg/tinyquest.txt"));
    }

    /// <summary>
    /// In the fourth row the package entry "2,2,2" is chosen and then rejected for having three
    /// values, so the slots become "0,0,0,0" and not the shared "1,1,1,1". In the last row the
    /// tablet entry is missing, so the package entry is used.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, "0,0,0,0")]
    [InlineData("1,1,1,1", null, null, false, "1,1,1,1")]
    [InlineData("1,1,1,1", "2,2,2,2", null, false, "2,2,2,2")]
    [InlineData("1,1,1,1", "2,2,2", null, false, "0,0,0,0")]
    [InlineData(null, "2,2,2,2,2", null, false, "0,0,0,0")]
    [InlineData("1,1,1,1", "2,2,2,2", "3,3,3,3", true, "3,3,3,3")]
    [InlineData("1,1,1,1", "2,2,2,2", "3,3,3,3", false, "2,2,2,2")]
    [InlineData("1,1,1,1", "2,2,2,2", null, true, "2,2,2,2")]
    public void Ad_slots_come_from_the_most_specific_entry_and_only_with_four_values(string? shared, string? package, string? tablet, bool isIpad, string expected)
    {
        using var rig = new ConfigRig();
        // This must be set before Fetch, because it decides whether the ipad_config key is looked
        // up at all.
        rig.Ctl.isIpad = isIpad;
        var entries = new List<(string, object?)>();
        if (shared != null) entries.Add(("adconfig", shared));
        if (package != null) entries.Add(("config." + K, package));
        if (tablet != null) entries.Add(("ipad_config." + K, tablet));
        rig.Shared(entries.ToArray());

        rig.Fetch();

        // No rule entries: the first-time rules are off and force nothing.
        Assert.Equal(expected.Split(','), rig.Ctl.ad_config);
        // Repeats the expected lookup order. The conditional binds more weakly than ??, so the
        // chain from package to shared to empty belongs to the second branch only.
        var raw = tablet != null && isIpad ? tablet : package ?? shared ?? "";
        // The chosen text is traced even when its count is wrong: "2,2,2" appears here while the
        // slots are zeros.
        Assert.Contains("adconfig:" + raw, rig.NewLines);
        if (isIpad && tablet == null) Assert.Contains("key:ipad_config." + K + " was not found!", rig.NewLines);
        if (!isIpad) Assert.DoesNotContain(rig.NewLines, l => l.Contains("ipad_"));
    }

    /// <summary>
    /// The defaults are flags off and limits of 1. In the last row "1,2" lacks the third
    /// interstitial value and "1,2,3" has one banner value too many, so both rules return to those
    /// defaults even though the shared entries are well formed.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, false, 1, false, false, 1)]
    [InlineData("1,4,1", null, "1,6", null, true, 4, true, true, 6)]
    [InlineData("1,4,1", "0,2,0", "1,6", "0,7", false, 2, false, false, 7)]
    [InlineData("1,4,1", "1,2", "1,6", "1,2,3", false, 1, false, false, 1)]
    public void Interstitial_and_banner_rules_need_their_exact_number_of_values(string? sharedInter, string? ownInter, string? sharedBanner, string? ownBanner,
        bool first, int time, bool fallback, bool bannerFirst, int bannerTime)
    {
        using var rig = new ConfigRig();
        var entries = new List<(string, object?)> { ("adconfig", "1,1,1,1") };
        if (sharedInter != null) entries.Add(("admob_config", sharedInter));
        if (ownInter != null) entries.Add(("admob." + K, ownInter));
        if (sharedBanner != null) entries.Add(("banner_config", sharedBanner));
        if (ownBanner != null) entries.Add(("banner." + K, ownBanner));
        rig.Shared(entries.ToArray());

        rig.Fetch();

        var c = rig.Ctl;
        Assert.Equal((first, time, fallback, bannerFirst, bannerTime), (c.admob_first, c.admob_time, c.fallback, c.admob_banner_first, c.admob_banner_time));
    }

    [Fact]
    public void Missing_keys_are_logged_and_read_as_empty()
    {
        using var rig = new ConfigRig().Shared();
        rig.Fetch();

        var c = rig.Ctl;
        Assert.False(c.isCommentOpen);
        Assert.Equal("", c.onlineParam);
        // An empty mode leaves the banner on. It takes the value "0" to turn it off, as other
        // tests here show.
        Assert.True(c.showBanner);
        // Splitting an empty string gives one empty element, so the array has length one, not
        // zero.
        Assert.Equal(new[] { "" }, c.csjIdArray);
        Assert.Equal(new[] { "0", "0", "0", "0" }, c.ad_config);
        foreach (var key in new[] { K, "mode." + K, "child." + K, "show." + K, "csj." + P, "adconfig", "config." + K, "admob_config", "admob." + K, "banner_config", "banner." + K, P })
            Assert.Contains("key:" + key + " was not found!", rig.NewLines);
        AssertInOrder(rig.NewLines, "csjIds:", "adconfig:", "time:0 admob_first:False  banner_time:0  admob_banner_first:False", "comment_open:False,child_mode:False,ism:False,param:");
        // The slots kept their "0", so both counters grow although no rule forced them.
        Assert.Equal(1, rig.Engine.Prefs.GetInt("admob_time"));
        Assert.Equal(1, rig.Engine.Prefs.GetInt("admob_banner_time"));
        Assert.Equal(0, rig.Engine.ErrorCount);
    }

    /// <summary>
    /// Searches the whole engine log instead of NewLines, so the version line written at boot is
    /// covered too. The two switches show that the document was still applied.
    /// </summary>
    [Fact]
    public void The_trace_stays_silent_unless_switched_on()
    {
        using var rig = new ConfigRig(debug: false).Shared((K, "1"), ("mode." + K, "0"));
        rig.Fetch();
        Assert.True(rig.Ctl.isCommentOpen);
        Assert.False(rig.Ctl.showBanner);
        Assert.DoesNotContain(rig.Engine.Log.Lines, l => l.Contains("was not found!") || l.StartsWith("comment_open:") || l.Contains(":version:"));
    }

    // Slot values of the document: banner, interstitial. Rules: interstitial "1,3,0", banner "1,2".
    [Theory]
    [InlineData("1", "1", "0,0,0,1", "1,2,3,3", "0,0,1,1", "1,2,2,2")]
    [InlineData("0", "0", "0,0,0,0", "1,2,3,4", "0,0,0,0", "1,2,3,4")]
    [InlineData("1", "0", "0,0,0,0", "1,2,3,4", "0,0,1,1", "1,2,2,2")]
    public void First_time_rules_force_slots_while_their_counters_are_below_the_limit(string bannerSlot, string interSlot,
        string interShown, string interCounts, string bannerShown, string bannerCounts)
    {
        // One rig serves all four runs, so Prefs carries the counters from fetch to fetch. With
        // limit 3 and slot "1", the interstitial counter starts the runs at 0, 1, 2 and 3: the
        // first three force "0" and the fourth leaves "1". A slot configured as "0" goes on
        // counting past the limit, up to 4.
        using var rig = new ConfigRig();
        rig.Shared(("config." + K, $"1,{bannerSlot},{interSlot},1"), ("admob." + K, "1,3,0"), ("banner." + K, "1,2"));
        var inter = new List<string>(); var interN = new List<int>();
        var banner = new List<string>(); var bannerN = new List<int>();
        for (int run = 0; run < 4; run++)
        {
            rig.Fetch();
            inter.Add(rig.Ctl.ad_config[2]); interN.Add(rig.Engine.Prefs.GetInt("admob_time"));
            banner.Add(rig.Ctl.ad_config[1]); bannerN.Add(rig.Engine.Prefs.GetInt("admob_banner_time"));
        }
        Assert.Equal(interShown, string.Join(",", inter));
        Assert.Equal(interCounts, string.Join(",", interN));
        Assert.Equal(bannerShown, string.Join(",", banner));
        Assert.Equal(bannerCounts, string.Join(",", bannerN));
        // The fourth run logs the counters as the third left them, which for the first row is
        // time:3 and banner_time:2.
        Assert.Contains($"time:{interN[2]} admob_first:True  banner_time:{bannerN[2]}  admob_banner_first:True", rig.NewLines);
    }
}
