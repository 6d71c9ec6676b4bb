using System.Globalization;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>The round: the 60-second countdown, penalties, the three top buttons, the hint of each mode, win and fail.</summary>
public sealed partial class CuoziScript
{
    // The countdown starts on the first frame after the board is built, so the round opens on 时间:60.
    bool clockStarted;
    // The frame of the last penalty: its exact time stays on the label until the next frame's tick, unless the tick
    // of that same frame runs the clock out; the fail dialog then shows 时间:0, not the penalty's last fraction.
    int penalty_frame = -1;
    // The whole second the label shows, so the text is made only when it changes (-1: the label shows something else).
    int shown_second = -1;
    // Whether the round was won by finding everything (not only by the skip).
    bool foundEverything;

    protected override void Update()
    {
        if (!clockStarted) { clockStarted = true; return; }
        if (isFinish || relaxed) return;
        left_time -= Engine.DeltaTime;
        if (Engine.FrameCount != penalty_frame || left_time <= 0) showWholeSeconds();
        if (left_time <= 0)
        {
            isFinish = true;
            showFail();
        }
    }

    /// <summary>
    /// A mistake: a "-5" rises and fades where it happened, and 5 seconds come off the clock; returns the mark. In the
    /// relaxed mode a mistake takes no time, so there is no mark either.
    /// </summary>
    public Node? minus5(Node demo_minus, Vec3 pos, Node node)
    {
        if (relaxed) return null;
        var mark = MyUtils.addToNode(demo_minus, node);
        place(mark, pos.X, pos.Y);
        new TImage(mark).aMoveBy(0, 30, 0.3f).aAlpha(0, 1).appendCallback(() => Engine.Destroy(mark));
        minusTime(5);
        return mark;
    }

    public void minusTime(int num)
    {
        if (relaxed) return;
        left_time = MathF.Max(0, left_time - num);
        penalty_frame = Engine.FrameCount;
        time.Text = "时间:" + left_time.ToString(CultureInfo.InvariantCulture);
        shown_second = -1;
        if (left_time <= 0) showFail();
    }

    void showWholeSeconds()
    {
        int second = (int)left_time;
        if (second == shown_second) return;
        shown_second = second;
        time.Text = "时间:" + second;
    }

    void back() => TavroFrame.setStage(this, Settings.MENU);

    void hint()
    {
        if (hasReward) return;
        MyUtils.showRewardedAd("hint", () =>
        {
            showHint();
            hasReward = true;
        });
    }

    void skip() => MyUtils.showRewardedAd("skip", () =>
    {
        isSkip = true;
        showSuccess();
    });

    public void showHint()
    {
        if (mode == Settings.ARTICLE_MODE)
        {
            // A red rim behind each wrong character's cell: it points the character out without covering it, nor
            // the circle and answer of a find.
            var rim = Engine.Resources.LoadSprite("Sprite/ui/cell");
            foreach (var cell in target_node)
            {
                var p = cell.LocalPosition;
                var mark = MyUtils.addToNode(demo_wrong!, cell_bg);
                var img = mark.GetComponent<Image>()!;
                if (rim != null)
                {
                    img.Sprite = rim;
                    img.Type = rim.HasBorder ? ImageType.Sliced : ImageType.Simple;
                }
                img.Color = HINT_RIM;
                mark.SizeDelta = cell.SizeDelta + new Vec2(HINT_RIM_WIDTH * 2, HINT_RIM_WIDTH * 2);
                place(mark, p.X, p.Y);
                mark.SiblingIndex = cell.SiblingIndex;
            }
        }
        else if (mode == Settings.DIFF_MODE)
        {
            circleTarget(cell_bg.Need("isMe", this), demo_right, cell_bg);
        }
        else if (mode == Settings.BLANK_MODE)
        {
            foreach (var box in target_node)
            {
                var p = boxPosition(box);
                var ans = MyUtils.addToNode(demo_ans, cell_bg);
                place(ans, p.X, p.Y + ANSWER_RISE);
                TavroFrame.setText(ans, level[int.Parse(box.Name[4..], CultureInfo.InvariantCulture)].ToString());
            }
        }
        else
        {
            hint_line!.SetActive(true);
        }
    }

    public void showSuccess()
    {
        MyUtils.playSound("success");
        // A skip arriving after the last find does not take the praise back.
        if (!isSkip) foundEverything = true;
        if (!isSkip) MyUtils.gamePause(Settings.GAME_PASS, level_num.ToString(CultureInfo.InvariantCulture));
        isFinish = true;
        LevelProgress.won(Engine.Prefs, Settings.KEY_LEVEL, level_num, passed: !isSkip);
        // Progress must survive the app being killed on the win dialog.
        Engine.Prefs.Save();
        var dialog = node("dialogs/dialog_success");
        MyUtils.tellWin(dialog, "bg/ribbon/label", "bg/text", foundEverything);
        dialog.SetActive(true);
        new TImage(dialog.Need("bg/yes", this)).click(() => TavroFrame.setStage(this, Settings.MAIN_GAME));
        learnOnWin(dialog);
    }

    public void showFail()
    {
        timed_out = true;
        MyUtils.playSound("fail");
        MyUtils.gamePause(Settings.GAME_FAIL, level_num.ToString(CultureInfo.InvariantCulture));
        isFinish = true;
        var dialog = node("dialogs/dialog_fail");
        dialog.SetActive(true);
        new TImage(dialog.Need("bg/yes", this)).click(() => TavroFrame.setStage(this, Settings.MAIN_GAME));
        new TImage(dialog.Need("bg/no", this)).click(() => MyUtils.showRewardedAd("time", () =>
        {
            left_time = 60;
            isFinish = false;
            dialog.SetActive(false);
        }));
    }
}
