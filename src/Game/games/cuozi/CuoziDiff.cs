/*
 * Fills the grid with level_fault except for one random cell showing level; tapping that cell wins
 * the round, and any other tap counts as a mistake.
 */
namespace TinyQuest.Game;

/// <summary>Diff mode: the whole grid filled with one character and a single different one hidden among them.</summary>
public sealed partial class CuoziScript
{
    void buildDiff()
    {
        // Never the last row or column.
        int tr = MyUtils.random(0, 9);
        int tc = MyUtils.random(0, 11);
        updateTarget();
        for (int r = 0; r < ROW; r++)
        {
            for (int c = 0; c < COLUMN; c++)
            {
                var cell = MyUtils.addToNode(demo_cell, cell_bg);
                bool isTarget = r == tr && c == tc;
                TavroFrame.setText(cell.Need("label", this), isTarget ? level : level_fault);
                // showHint and showHand look the odd cell up by this name.
                if (isTarget) cell.Name = "isMe";
                new TImage(cell).click(() =>
                {
                    if (isTarget)
                    {
                        onRight(cell, demo_right, cell_bg);
                        // Must come before showSuccess, which builds the learn cards and marks the
                        // character mistaken if found_alone lacks 0.
                        noteFound(0);
                        showSuccess();
                    }
                    else
                    {
                        // Never reset here, so a later find still leaves the card marked mistaken.
                        mistaken_any = true;
                        onError(cell, demo_minus, cell_bg);
                    }
                });
                place(cell, cellX(c), cellY(r));
            }
        }
    }
}
