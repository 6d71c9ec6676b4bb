using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// What the picture and word odd-one-out games and the contest round have in common: a grid of cells of which one
/// holds the target, three hearts, the judging of a cell tap, the mistake mark, the delayed loss, the debug level
/// keys, the games' dialogs and the way back. Each script says what its target is, what a right tap does and how a
/// round is lost; the names a stage layout and the tests rely on stay on the scripts.
/// </summary>
public abstract class OddOneScript : Behaviour
{
    public int int_life = 3;
    public Node[] arr_heart = new Node[3];
    public Node? dialogs;
    public Node? pane;
    public bool isFinish;

    /// <summary>Repeated taps on one wrong cell are one mistake.</summary>
    protected readonly WrongTaps wrongTaps = new();

    /// <summary>The stage the back button (and the games' no buttons) lead to.</summary>
    protected abstract string HomeStage { get; }

    /// <summary>Whether a cell holds the target.</summary>
    protected abstract bool isTarget(Node cell);

    /// <summary>A tap on the target, after "click" and "right".</summary>
    protected abstract void onTargetTap(Node cell);

    /// <summary>The round lost: the last heart gone, decided half a second after the tap that took it.</summary>
    protected abstract void onLost();

    /// <summary>A counted mistake, before the heart goes: the script notes it for what the round teaches.</summary>
    protected virtual void onMistake() { }

    /// <summary>True when a parent turned on the relaxed mode of this game: a mistake costs no heart.</summary>
    protected virtual bool relaxed => false;

    /// <summary>
    /// What the debug arrow keys step: the stored level's key, the level they step from and the stage they reload; none
    /// when the stage has no debug keys.
    /// </summary>
    protected virtual (string Key, int Level, string Stage)? debugKeys => null;

    /// <summary>Wires every cell to the judging of a tap.</summary>
    protected void wireCells(Node[] cells)
    {
        foreach (var cell in cells)
        {
            var c = cell;
            TavroFrame.addListener(cell, () => onCellClick(c));
        }
    }

    /// <summary>
    /// A tap on a cell: "click"; on the target "right" and the script's own reaction; elsewhere "wrong", a heart, the
    /// mistake mark and, half a second later, the loss when no heart is left and nothing was decided meanwhile. The
    /// wrong branch does not look at <see cref="isFinish"/>: after a win it still costs a heart but decides nothing.
    /// </summary>
    protected void onCellClick(Node cell)
    {
        MyUtils.playSound("click");
        if (isTarget(cell))
        {
            MyUtils.playSound("right");
            onTargetTap(cell);
            return;
        }
        if (wrongTaps.repeats(cell)) return;
        MyUtils.playSound("wrong");
        onMistake();
        if (!relaxed) int_life -= 1;
        refushHeart(int_life);
        wrongTaps.note(cell, OddOne.showMistake(cell));
        Delay(0.5f, () =>
        {
            if (int_life <= 0 && !isFinish)
            {
                isFinish = true;
                onLost();
            }
        });
    }

    public void refushHeart(int number) => OddOne.refushHeart(arr_heart, number);

    public void showMistake(Node parent) => OddOne.showMistake(parent);

    /// <summary>Opens one of the game's dialogs (a child of <see cref="dialogs"/>) with the games' dialog convention.</summary>
    public void showDialog(string name, Action? yesAction, Action? noAction) => showDialog(name, yesAction, noAction, false);

    public void showDialog(string name, Action? yesAction, Action? noAction, bool closeDialogYes) =>
        OddOne.showDialog(this, dialogs!, name, yesAction, noAction, closeDialogYes);

    /// <summary>The click sound, then home.</summary>
    protected void goHome() => OddOne.back(this, HomeStage);

    /// <summary>Debug mode only: the right arrow stores the next level, the left the one before; then the stage reloads.</summary>
    protected override void Update()
    {
        if (!Settings.DEBUG || debugKeys is not (string key, int level, string stage)) return;
        int next;
        if (Engine.Input.GetKeyDown(Key.Right)) next = level + 1;
        else if (Engine.Input.GetKeyDown(Key.Left)) next = level - 1;
        else return;
        LevelProgress.store(Engine.Prefs, key, next);
        Engine.Prefs.Save();
        Engine.LoadStage(stage);
    }

    /// <summary>Fits the stage's root rectangle to the screen, each axis stretched on its own.</summary>
    public void scaleWorld() => OddOne.stretchToScreen(Node);
}
