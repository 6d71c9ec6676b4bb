using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>The hand on the first level of each mode: it taps the first wrong character (or the odd one), drags a tile to its box, or joins a pair.</summary>
public sealed partial class CuoziScript
{
    static readonly string[] MODE_NAMES = { "article", "match", "diff", "blank" };

    /// <summary>Whether the record being played is the first of its mode in the level table, on the first way through it.</summary>
    bool isFirstOfMode()
    {
        if (Settings.MAX_LEVEL <= 0 || level_num < 0 || level_num >= Settings.MAX_LEVEL) return false;
        for (int k = 0; k < level_num; k++)
            if ((int)LevelChecker.SelectMode(Settings.arr_words[2 * k]) == mode) return false;
        return true;
    }

    void showHand()
    {
        if (!isFirstOfMode() || mode < 0 || mode >= MODE_NAMES.Length) return;
        string name = MODE_NAMES[mode];
        if (mode == Settings.ARTICLE_MODE)
        {
            if (target_node.Count > 0) HandDemo.tap(Node, name, target_node[0]);
        }
        else if (mode == Settings.DIFF_MODE)
        {
            var odd = cell_bg.Find("isMe");
            if (odd != null) HandDemo.tap(Node, name, odd);
        }
        else if (mode == Settings.BLANK_MODE)
        {
            if (target_node.Count == 0) return;
            var box = target_node[0];
            var tile = tile_slot.Keys.FirstOrDefault(t => t.Name == box.Name);
            if (tile != null) HandDemo.drag(Node, name, tile, box, tile);
        }
        else if (left_buttons.Count > 0)
        {
            HandDemo.drag(Node, name, left_buttons[0], right_buttons[0]);
        }
    }
}
