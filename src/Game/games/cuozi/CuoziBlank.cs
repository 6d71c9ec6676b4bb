using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Blank mode: the text with a box at every missing character, and the missing characters as tiles to drag in. A
/// child who cannot drag yet taps a tile (it lifts) and then a box: the tile flies there and is judged as a drop.
/// </summary>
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
                MyUtils.setTouchEnabled(box, true);
                var b = box;
                TavroFrame.addListener(box, () => onBoxTap(b));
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
            () => onTileUp(tile, home));
    }

    /// <summary>How far a tile may move between press and release and still count as a tap, in board units.</summary>
    public const float TAP_SLOP = 12;

    /// <summary>The tile lifted by a tap, waiting for a tap on a box, and its home; none while no tile is lifted.</summary>
    Node? picked_tile;
    Vec3 picked_home;

    public Node? pickedTile => picked_tile;

    /// <summary>A tile let go of: barely moved, it was tapped (lifted, or put down again); else it was dragged and is judged.</summary>
    void onTileUp(Node tile, Vec3 home)
    {
        if (MyUtils.getDistance(tile.LocalPosition, home) <= TAP_SLOP)
        {
            tile.LocalPosition = home;
            bool same = picked_tile == tile;
            putDown();
            if (!same) pick(tile, home);
            return;
        }
        if (picked_tile == tile) picked_tile = null;
        else putDown();
        onTileDrop(tile, home);
    }

    void pick(Node tile, Vec3 home)
    {
        picked_tile = tile;
        picked_home = home;
        tile.LocalScale = held_scale;
        tile.SiblingIndex = 1000;
    }

    /// <summary>Puts a lifted tile back down in the tray.</summary>
    void putDown()
    {
        if (picked_tile == null) return;
        picked_tile.LocalScale = tray_scale;
        picked_tile.SiblingIndex = 100;
        picked_tile = null;
    }

    /// <summary>A tap on an open box while a tile is lifted: the tile flies there and is judged as if dropped there.</summary>
    void onBoxTap(Node box)
    {
        if (picked_tile == null || !target_node.Contains(box) || isFinish) return;
        var tile = picked_tile;
        var home = picked_home;
        picked_tile = null;
        tile.Need<Label>("label", this).RaycastTarget = false;
        var to = boxPosition(box);
        float seconds = MathF.Max(0.15f, MyUtils.getDistance(tile.LocalPosition, to) / 2000f);
        new TImage(tile).aMoveTo(to.X, to.Y, seconds).appendCallback(() => onTileDrop(tile, home));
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
        // The same character dropped on the same box again, while that mistake is fresh, only goes home.
        var attempt = (box, label.Text);
        if (!wrong_taps.repeats(attempt))
        {
            MyUtils.playSound("wrong");
            // The tile's character was put where another belongs; a twin tile of the same character (judged by its box)
            // is no mistake with that character.
            int tileAt = boxIndex(tile), boxAt = boxIndex(box);
            if (tileAt >= 0 && boxAt >= 0 && tileAt < level.Length && boxAt < level.Length && level[tileAt] != level[boxAt]) noteMistakeAt(tileAt);
            wrong_taps.note(attempt, minus5(demo_minus, beside(box, demo_minus), cell_bg));
            new TImage(box).aMoveBy(-10, 0, 0.1f).aMoveBy(20, 0, 0.2f).aMoveBy(-10, 0, 0.1f);
        }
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
