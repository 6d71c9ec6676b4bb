using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>Blank mode: the text with a box at every missing character, and the missing characters as tiles to drag in.</summary>
public sealed partial class CuoziScript
{
    /// <summary>Where each open box sits on the grid (a box may be shaking when a tile lands in it).</summary>
    readonly Dictionary<Node, Vec3> box_home = new();

    void buildBlank()
    {
        var rows = prepareText();
        addBlank(demo_black_cell, cell_bg);
        var o = MyUtils.getShulffleArray(target_num);
        if (rows.Length < 2) return;

        int tiles = 0;
        foreach (var cell in layoutText(rows))
        {
            int i = cell.Index;
            bool missing = isTargetAt(i);
            if (missing)
            {
                var box = MyUtils.addToNode(demo_black_cell, cell_bg);
                box.Name = "isMe" + i;
                place(box, cell.X, cell.Y);
                box_home[box] = box.LocalPosition;
                target_node.Add(box);
            }
            var c = MyUtils.addToNode(demo_cell, cell_bg);
            if (missing)
            {
                TavroFrame.setText(c.Need("label", this), level[i].ToString());
                c.Name = "isMe" + i;
                makeTile(c, o[tiles] * 68 - 305, -450);
                if (o[tiles] < tray_slots.Count) tile_slot[c] = tray_slots[o[tiles]];
                tiles++;
            }
            else
            {
                TavroFrame.setText(c.Need("label", this), shownAt(i));
                place(c, cell.X, cell.Y);
            }
        }
    }

    /// <summary>The tray: one slot per missing character along the bottom.</summary>
    public void addBlank(Node demo_black_cell, Node node)
    {
        for (int k = 0; k < target_num; k++)
        {
            var slot = MyUtils.addToNode(demo_black_cell, node);
            place(slot, -305 + 68 * k, -450);
            tray_slots.Add(slot);
        }
    }

    /// <summary>The tray slots, left to right, and the slot each tile starts from.</summary>
    readonly List<Node> tray_slots = new();
    readonly Dictionary<Node, Node> tile_slot = new();

    /// <summary>A used tray slot is faded grey, so it no longer looks like a box waiting for an answer.</summary>
    public static readonly Color USED_SLOT = new(0.72f, 0.72f, 0.72f, 0.35f);

    // Tiles are drawn larger in the tray and while held than in their box; judging uses their rectangles, not the scale.
    static readonly Vec3 tray_scale = new(1.25f, 1.25f, 1);
    static readonly Vec3 held_scale = new(1.35f, 1.35f, 1);

    void makeTile(Node tile, float x, float y)
    {
        place(tile, x, y);
        tile.LocalScale = tray_scale;
        var home = tile.LocalPosition;
        TavroFrame.setSprite(tile, "Sprite/ui/tile");
        // The label is the part that takes the pointer: a little taller than the cell, and in the tray as wide as a slot.
        tile.Need("label", this).SizeDelta = new Vec2(2, 8);
        new TImage(tile).addTriggleEvent(
            () =>
            {
                tile.SiblingIndex = 1000;
                tile.LocalScale = held_scale;
            },
            null,
            () => onTileDrop(tile, home));
    }

    /// <summary>Judges a tile let go of: its own box takes it, another box costs 5 seconds, nowhere sends it home.</summary>
    void onTileDrop(Node tile, Vec3 home)
    {
        Node? box = null;
        float best = 1000;
        foreach (var b in target_node)
        {
            if (!MyUtils.isOverlaps(tile, b)) continue;
            float d = MyUtils.getDistance(tile.LocalPosition, b.LocalPosition);
            if (d < best) { best = d; box = b; }
        }

        var label = tile.Need<Label>("label", this);
        label.RaycastTarget = false;

        if (box == null)
        {
            sendHome(tile, label, home, 1000f / 2000f);
            return;
        }
        if (box.Name == tile.Name)
        {
            MyUtils.playSound("right");
            tile.SiblingIndex = 100;
            tile.LocalScale = Vec3.One;
            tile.LocalPosition = box_home[box];
            target_node.Remove(box);
            noteFound(boxIndex(box));
            if (tile_slot.TryGetValue(tile, out var slot)) TavroFrame.setColor(slot, USED_SLOT);
            current_num++;
            if (current_num == target_num) showSuccess();
            return;
        }
        MyUtils.playSound("wrong");
        // The tile's character was put where another belongs; a twin tile of the same character (judged by its box)
        // is no mistake with that character.
        int tileAt = boxIndex(tile), boxAt = boxIndex(box);
        if (tileAt >= 0 && boxAt >= 0 && tileAt < level.Length && boxAt < level.Length && level[tileAt] != level[boxAt]) noteMistakeAt(tileAt);
        minus5(demo_minus, beside(box, demo_minus), cell_bg);
        new TImage(box).aMoveBy(-10, 0, 0.1f).aMoveBy(20, 0, 0.2f).aMoveBy(-10, 0, 0.1f);
        sendHome(tile, label, home, MyUtils.getDistance(tile.LocalPosition, home) / 2000f);
    }

    void sendHome(Node tile, Label label, Vec3 home, float seconds)
    {
        tile.LocalScale = tray_scale;
        new TImage(tile).aMoveTo(home.X, home.Y, seconds).appendCallback(() =>
        {
            label.RaycastTarget = true;
            tile.SiblingIndex = 100;
        });
    }

    /// <summary>The grid position of an open box.</summary>
    Vec3 boxPosition(Node box) => box_home.TryGetValue(box, out var p) ? p : box.LocalPosition;
}
