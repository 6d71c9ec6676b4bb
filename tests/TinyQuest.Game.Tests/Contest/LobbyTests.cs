/*
 * Plays through the lobby stage Sun_Main in a headless game: star bars, room list, matchmaking and
 * the sound and music switches. A test creates a GameHarness, calls Open with the stored settings
 * it needs, then taps nodes by path and advances simulated time. Results are read from three
 * places: the node tree, Prefs for stored settings, and the static Config, which carries the drawn
 * opponent on to the Sun_WordGame stage. Rooms can be tapped only after the list is opened, and
 * the switches only after the settings dialog is.
 */
using TinyQuest.Game.Tests.OddOne;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;
using static TinyQuest.Game.Tests.OddOne.OddOneKit;

namespace TinyQuest.Game.Tests.Contest;

public class LobbyTests
{
    const string Stage = "Sun_Main";
    const string P = "Canvas/Sun_Main";

    /// <summary>
    /// Holds the room rows, with item0 as the first child. The node is looked up on each call, so
    /// it belongs to the stage loaded at that moment.
    /// </summary>
    static Node Content(GameHarness h) => h.Game.Get(P + "/objSelect/scrollpane/Viewport/Content");

    /// <summary>
    /// Fifty stars fill a bar. At 25 the wide bar would be 355 * 25 / 50 = 177.5 and drops the
    /// fraction to 177, while the narrow one is 164 / 2 = 82. At 57 both stay at full width, though
    /// the label still reads 57/50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(25, 177, 82)]
    [InlineData(57, 355, 164)]
    public void Stars_fill_both_bars_and_show_in_the_labels(int stars, float mainWidth, float roomWidth)
    {
        using var h = new GameHarness();
        Open(h, Stage, ("starNumber", stars));
        Assert.Equal($"{stars}/50", h.Game.Text(P + "/Panel/rect/imgRectbox/labNumber"));
        Assert.Equal($"{stars}/50", h.Game.Text(P + "/objSelect/scrollpane/Viewport/Content/item0/imgRectbox/labNumber"));
        Assert.Equal("级别" + stars, h.Game.Text(P + "/Panel/btnStart/labLevel"));
        Assert.Equal(new Vec2(mainWidth, 54), h.Game.Get(P + "/Panel/rect/imgRectbox/imgLoading").SizeDelta);
        Assert.Equal(new Vec2(roomWidth, 26), Content(h).Find("item0/imgRectbox/imgLoading")!.SizeDelta);
        // Opening the lobby must leave the stored star count as it was, even above 50.
        Assert.Equal(stars, h.Engine.Prefs.GetInt("starNumber"));
    }

    [Fact]
    public void The_room_list_holds_45_rooms_of_which_only_the_first_can_be_entered()
    {
        using var h = new GameHarness();
        Open(h, Stage);
        var content = Content(h);
        Assert.Equal(45, content.ChildCount);
        // A row takes 300 * 0.5 = 150 units, so 45 rows need 6750. The same 150 is checked as the
        // distance between neighbours at the end.
        Assert.Equal(300 * 0.5f * 45, content.SizeDelta.Y);
        Assert.Equal("item0", content.GetChild(0)!.Name);
        var paris = content.GetChild(1)!;
        Assert.Equal("巴黎", Text(paris.Find("title")!));
        var photo = paris.Find("photo")!.GetComponent<Image>()!;
        Assert.Equal("Sprite/sun/backgroun2", photo.Sprite!.Path);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1), photo.Color);
        // Indices 2 to 44 are the 43 rooms after item0 and Paris. They share one title and, unlike
        // Paris, are not tinted grey.
        var copies = Enumerable.Range(2, 43).Select(i => content.GetChild(i)!).ToList();
        Assert.All(copies, c => Assert.Equal("敬请期待", Text(c.Find("title")!)));
        Assert.All(copies, c => Assert.NotEqual(new Color(0.6f, 0.6f, 0.6f, 1), c.Find("photo")!.GetComponent<Image>()!.Color));
        // A room not open yet shows a padlock for its picture, not an empty frame.
        Assert.All(copies, c => Assert.Equal("Sprite/ui/room_locked", c.Find("photo")!.GetComponent<Image>()!.Sprite!.Path));
        // Counts the rows that have a Button. A locked room has none, so it cannot react to a tap.
        Assert.Single(Enumerable.Range(0, 45), i => content.GetChild(i)!.GetComponent<Button>() != null);
        // stacked one under the other, none on top of another
        var ys = Enumerable.Range(0, 45).Select(i => content.GetChild(i)!.LocalPosition.Y).ToList();
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        // The sort check above would also pass for rows at the same height, so the gap between
        // each pair of neighbours is measured too.
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.Equal(150, p.First - p.Second, 0.01));
    }

    [Fact]
    public void The_room_list_opens_from_both_controls_closes_and_scrolls_by_wheel_and_drag()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        var select = h.Game.Get(P + "/objSelect");
        foreach (var opener in new[] { P + "/Panel/btnStart", P + "/Panel/rect" })
        {
            h.Game.Tap(opener);
            Assert.True(select.ActiveSelf);
            h.Game.Tap(P + "/objSelect/btnClose");
            Assert.False(select.ActiveSelf);
        }
        // Two openers, each followed by the close button, give four clicks.
        Assert.Equal(4, sounds.Count("click"));

        h.Game.Tap(P + "/Panel/btnStart");
        var content = Content(h);
        var pane = h.Game.Get(P + "/objSelect/scrollpane");
        var centre = HeadlessGame.Centre(pane);
        h.Engine.Input.Wheel(centre, -3);
        h.Game.Frame();
        // A negative wheel step moves further down the list, which shows as a growing Y of the
        // content.
        float afterWheel = content.AnchoredPosition.Y;
        Assert.True(afterWheel > 0);

        // A drag that starts on the playable room scrolls and does not start a match.
        var item0 = HeadlessGame.Centre(content.Find("item0")!);
        // Ten steps back are more than the three taken, so the content must stop at 0 and not
        // overshoot. The drag below then starts from a known position.
        h.Engine.Input.Wheel(centre, 10);
        h.Game.Frame();
        Assert.Equal(0, content.AnchoredPosition.Y);
        // The row's centre is looked up again for the start of the drag, because scrolling back
        // has moved it.
        h.Game.Drag(HeadlessGame.Centre(content.Find("item0")!), new Vec2(item0.X, item0.Y + 300));
        h.Game.Frames(30);
        Assert.True(content.AnchoredPosition.Y > 100);
        // The drag begins on the row whose tap opens matchmaking, so a release counted as a tap
        // would have activated this panel.
        Assert.False(h.Game.Get(P + "/objFindRoom").ActiveSelf);
    }

    /// <summary>
    /// Time is advanced in pieces that stop just before and just after each full second, so a
    /// change that comes early or late fails.
    /// </summary>
    [Fact]
    public void Matchmaking_counts_down_picks_an_opponent_at_four_seconds_and_opens_the_round_at_five()
    {
        using var h = new GameHarness(seed: 3);
        Open(h, Stage);
        h.Game.Tap(P + "/Panel/btnStart");
        h.Game.Tap(P + "/objSelect/scrollpane/Viewport/Content/item0");
        Assert.False(h.Game.Get(P + "/objSelect").ActiveSelf);
        Assert.True(h.Game.Get(P + "/objFindRoom").ActiveSelf);
        var time = P + "/objFindRoom/labTime";
        var spinner = h.Game.Get(P + "/objFindRoom/playerOther/imgHeadBox/imgLoading");
        var head = h.Game.Get(P + "/objFindRoom/playerOther/imgHeadBox/headIcon");
        Assert.Equal("5", h.Game.Text(time));

        // Half a second in, the loop below can check around each second: its first pass looks at
        // 0.95 s and 1.05 s and ends at 1.5 s. After three passes the clock stands at 3.5 s.
        h.Game.Seconds(0.5f);
        Assert.NotEqual(0f, spinner.LocalRotation); // turning
        foreach (var (second, text) in new[] { (1, "4"), (2, "3"), (3, "2") })
        {
            h.Game.Seconds(0.45f);
            Assert.NotEqual(text, h.Game.Text(time));
            h.Game.Seconds(0.1f);
            Assert.Equal(text, h.Game.Text(time));
            h.Game.Seconds(0.45f);
        }
        Assert.True(spinner.ActiveSelf);
        Assert.False(head.ActiveSelf);
        // An empty name means no opponent has been drawn yet, matching the spinner that still
        // turns in place of a head icon.
        Assert.Equal("", Config.ohterName);

        h.Game.Seconds(0.55f); // 4 s
        Assert.Equal("1", h.Game.Text(time));
        Assert.False(spinner.ActiveSelf);
        Assert.True(head.ActiveSelf);
        // The name must be one line of the shipped list, split at line feeds just as the test with
        // its own list expects.
        var names = File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "names.txt")).Split('\n');
        Assert.Contains(Config.ohterName, names);
        Assert.Equal(Config.ohterName, h.Game.Text(P + "/objFindRoom/playerOther/labName"));
        // The head id is kept as text, and the same number names the sprite, so 7 would be
        // Sprite/sun/7.
        int id = int.Parse(Config.headid);
        Assert.InRange(id, 1, 20);
        Assert.Equal("Sprite/sun/" + id, head.GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal(Stage, h.Engine.CurrentStage);

        // This reaches 4.95 s, where the lobby must still be showing. The next step passes 5 s.
        h.Game.Seconds(0.9f);
        Assert.Equal(Stage, h.Engine.CurrentStage);
        h.Game.Seconds(0.15f); // 5 s
        h.Game.Frame();
        Assert.Equal("Sun_WordGame", h.Engine.CurrentStage);
        // The round has to show the opponent drawn in the lobby. Name and head travel through
        // Config, since the lobby's nodes belong to the stage that was left.
        Assert.Equal(Config.ohterName, h.Game.Text("Canvas/Sun_WordGame/Panel/playerOther/name"));
        Assert.Equal("Sprite/sun/" + id, h.Game.Get("Canvas/Sun_WordGame/Panel/playerOther/headbox/headicon").GetComponent<Image>()!.Sprite!.Path);
    }

    [Fact]
    public void Opponents_are_drawn_from_the_whole_name_list_and_all_twenty_head_icons()
    {
        // A list of two names makes it likely that 40 seeds reach every entry, which the full list
        // would not allow.
        using var data = new Fixture(("names", "甲\n乙\n"));
        var seenNames = new HashSet<string>();
        var seenHeads = new HashSet<string>();
        for (int seed = 1; seed <= 40; seed++)
        {
            // Each seed gets a fresh game. Config is static, so its values are copied into the
            // sets before the next game starts.
            using var h = new GameHarness(contentDir: data.Dir, seed: seed);
            Open(h, Stage);
            h.Game.Tap(P + "/Panel/btnStart");
            h.Game.Tap(P + "/objSelect/scrollpane/Viewport/Content/item0");
            // 4.1 s lies just after the draw at four seconds and before the round opens at five.
            h.Game.Seconds(4.1f);
            seenNames.Add(Config.ohterName);
            seenHeads.Add(Config.headid);
        }
        // The final line feed leaves an empty last name, which can be drawn too.
        Assert.Equal(new[] { "", "乙", "甲" }, seenNames.Order());
        // The draw is random, so at least 15 different heads are enough and not all twenty are
        // demanded. No id may fall outside 1 to 20.
        Assert.True(seenHeads.Count >= 15 && seenHeads.All(s => int.Parse(s) is >= 1 and <= 20), string.Join(",", seenHeads));
    }

    [Fact]
    public void The_sound_switch_silences_effects_at_once_and_brings_them_back()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        var am = AudioManager.instance!;
        h.Game.Tap(P + "/btnSetting");
        Assert.True(h.Game.Get(P + "/dialogSetting").ActiveSelf);
        var on = h.Game.Get(P + "/dialogSetting/btnSound/imgOn");
        var off = h.Game.Get(P + "/dialogSetting/btnSound/imgOff");
        Assert.True(on.ActiveSelf);

        // Drops the click made by opening the dialog, so that only the switch itself is counted.
        sounds.Clear();
        // The tap lands on the image inside btnSound, and the button must still react. The visible
        // image changes with the state, so the way back taps imgOff.
        h.Game.Tap(on);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.False(am.soundOn);
        Assert.Equal(0, h.Engine.Prefs.GetInt("shortClipKey"));
        Assert.Empty(sounds.Names); // the switch's own click already follows the new setting
        Assert.True(am.Sources[0].IsPlaying); // music is not touched

        h.Game.Tap(off);
        Assert.True(on.ActiveSelf);
        Assert.True(am.soundOn);
        // The setting is changed before the click is played, so turning sound on is heard exactly
        // once.
        Assert.Equal(new[] { "click" }, sounds.Names);

        h.Game.Tap(P + "/dialogSetting/btnClose");
        Assert.False(h.Game.Get(P + "/dialogSetting").ActiveSelf);
    }

    /// <summary>
    /// Sources[0] is the music channel. The switch must stop it and store 0 under bgmKey, then
    /// start the same clip again and store 1.
    /// </summary>
    [Fact]
    public void The_music_switch_stops_the_music_and_starts_it_again()
    {
        using var h = new GameHarness();
        Open(h, Stage);
        var music = AudioManager.instance!.Sources[0];
        Assert.True(music.IsPlaying);
        Assert.Equal("bg_music", music.Clip!.Name);

        h.Game.Tap(P + "/btnSetting");
        h.Game.Tap(P + "/dialogSetting/btnMusic");
        Assert.False(music.IsPlaying);
        Assert.True(h.Game.Get(P + "/dialogSetting/btnMusic/imgOff").ActiveSelf);
        Assert.Equal(0, h.Engine.Prefs.GetInt("bgmKey"));

        h.Game.Tap(P + "/dialogSetting/btnMusic");
        Assert.True(music.IsPlaying);
        Assert.Equal("bg_music", music.Clip!.Name);
        Assert.Equal(1, h.Engine.Prefs.GetInt("bgmKey"));
        Assert.True(h.Game.Get(P + "/dialogSetting/btnMusic/imgOn").ActiveSelf);
    }

    /// <summary>
    /// Runs the four combinations of stored sound and music, because the two switches must not
    /// influence each other.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void The_switches_show_the_stored_setting_and_one_press_flips_what_is_heard(int sound, int music)
    {
        using var h = new GameHarness();
        // The short and long clip keys are given the same value, so the single sound switch starts
        // from a consistent state.
        var sounds = Open(h, Stage, ("shortClipKey", sound), ("longClipKey", sound), ("bgmKey", music));
        var playing = AudioManager.instance!.Sources[0];
        Assert.Equal(music == 1, playing.IsPlaying);
        h.Game.Tap(P + "/btnSetting");
        Assert.Equal(sound == 1, h.Game.Get(P + "/dialogSetting/btnSound/imgOn").ActiveSelf);
        Assert.Equal(sound == 0, h.Game.Get(P + "/dialogSetting/btnSound/imgOff").ActiveSelf);
        Assert.Equal(music == 1, h.Game.Get(P + "/dialogSetting/btnMusic/imgOn").ActiveSelf);
        Assert.Equal(music == 0, h.Game.Get(P + "/dialogSetting/btnMusic/imgOff").ActiveSelf);

        sounds.Clear();
        h.Game.Tap(P + "/dialogSetting/btnSound");
        // The switch's own click follows the new setting: heard only when sound was just turned on.
        Assert.Equal(sound == 0 ? new[] { "click" } : Array.Empty<string>(), sounds.Names.ToArray());
        // Settings are stored as 0 or 1, so 1 - sound is the flipped value.
        Assert.Equal(1 - sound, h.Engine.Prefs.GetInt("shortClipKey"));
        Assert.Equal(sound == 0, h.Game.Get(P + "/dialogSetting/btnSound/imgOn").ActiveSelf);

        h.Game.Tap(P + "/dialogSetting/btnMusic");
        Assert.Equal(music == 0, playing.IsPlaying);
        Assert.Equal(1 - music, h.Engine.Prefs.GetInt("bgmKey"));
        Assert.Equal(music == 0, h.Game.Get(P + "/dialogSetting/btnMusic/imgOn").ActiveSelf);

        // Leaving and coming back: the switches still show what was stored.
        Reload(h);
        // The dialog has to be opened again after the reload. Both settings were flipped once, so
        // the images must show the opposite of the values the test began with.
        h.Game.Tap(P + "/btnSetting");
        Assert.Equal(sound == 0, h.Game.Get(P + "/dialogSetting/btnSound/imgOn").ActiveSelf);
        Assert.Equal(music == 0, h.Game.Get(P + "/dialogSetting/btnMusic/imgOn").ActiveSelf);
    }
}
