/*
 * Pins down the rectangle arithmetic of Node: size from anchors, position from pivot and anchor,
 * and the way from a screen point back to local coordinates. The layout cases hang a node under a
 * 200 × 100 parent, set its anchors, pivot or offsets, and compare with numbers worked out by
 * hand. The screen cases place nodes on the canvas, whose middle is at screen (270, 480), and add
 * rotation and scale on one or two levels.
 */
namespace TinyQuest.Platform.Tests;

public class RectTests
{
    /// <summary>
    /// The tolerance absorbs float rounding from the rotations and divisions; a difference equal to
    /// it still passes.
    /// </summary>
    static void Near(float expected, float actual, float tol = 0.001f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>A 200 × 100 parent with its pivot in the middle.</summary>
    static (TestWorld, Node) Parent()
    {
        // The caller owns the returned world and must dispose it, which the tests do with a using
        // on the tuple's first item.
        var w = new TestWorld();
        return (w, TestWorld.Box(w.Canvas(), "parent", 0, 0, 200, 100));
    }

    /// <summary>
    /// Per axis, size = parent size × (anchor max − anchor min) + SizeDelta. In the last case the
    /// width is 200 × 0.5 + 10 = 110 and the height 100 × 1 + 0 = 100. With equal anchors the size
    /// is SizeDelta alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 40, 30, 40, 30)]
    [InlineData(0, 0, 1, 1, 0, 0, 200, 100)]
    [InlineData(0, 0, 1, 1, -20, -10, 180, 90)]
    [InlineData(0, 0.5f, 1, 0.5f, 0, 30, 200, 30)]
    [InlineData(0.25f, 0, 0.75f, 1, 10, 0, 110, 100)]
    public void Size_comes_from_the_anchors_and_the_size_offset(float minX, float minY, float maxX, float maxY, float dx, float dy, float w, float h)
    {
        var (world, p) = Parent();
        using var _ = world;
        var n = TestWorld.Box(p, "n", 0, 0);
        n.AnchorMin = new Vec2(minX, minY); n.AnchorMax = new Vec2(maxX, maxY); n.SizeDelta = new Vec2(dx, dy);
        Assert.Equal(new Vec2(w, h), n.Size);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_sets_the_actual_size_and_keeps_the_anchors()
    {
        var (world, p) = Parent();
        using var _ = world;
        var n = TestWorld.Box(p, "n", 0, 0);
        n.AnchorMin = Vec2.Zero; n.AnchorMax = new Vec2(1, 0.5f); n.SizeDelta = new Vec2(-20, 40);
        // Axis 0 is the width, 1 the height. SizeDelta takes up the difference: 50 − 200 × 1 =
        // −150 and 70 − 100 × 0.5 = 20.
        n.SetSizeWithCurrentAnchors(0, 50);
        n.SetSizeWithCurrentAnchors(1, 70);
        Assert.Equal(new Vec2(50, 70), n.Size);
        Assert.Equal(new Vec2(-150, 20), n.SizeDelta);
        Assert.Equal(Vec2.Zero, n.AnchorMin);
        Assert.Equal(new Vec2(1, 0.5f), n.AnchorMax);
    }

    /// <summary>
    /// Local position counts from the parent's pivot, so anchor (0, 0) lies at (−100, −50), and
    /// adding (10, 20) gives (−90, −30). The second and third cases differ only in the node's own
    /// pivot and give the same result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 10, 20)]
    [InlineData(0, 0, 0, 0, 10, 20, -90, -30)]
    [InlineData(0, 0, 0.5f, 0.5f, 10, 20, -90, -30)]
    [InlineData(1, 1, 1, 1, -5, -5, 95, 45)]
    [InlineData(0, 1, 0.5f, 1, 0, 0, -100, 50)]
    public void Local_position_is_the_pivot_in_the_parent_and_anchored_position_is_relative_to_the_anchor(
        float ax, float ay, float px, float py, float x, float y, float lx, float ly)
    {
        var (world, p) = Parent();
        using var _ = world;
        var n = TestWorld.Box(p, "n", 0, 0);
        n.AnchorMin = n.AnchorMax = new Vec2(ax, ay); n.Pivot = new Vec2(px, py);
        n.AnchoredPosition = new Vec2(x, y);
        Near(lx, n.LocalPosition.X); Near(ly, n.LocalPosition.Y);

        // The other direction: writing LocalPosition must shift the anchored position by the same
        // (7, −3) and store z in PositionZ.
        n.LocalPosition = new Vec3(lx + 7, ly - 3, 5);
        Near(x + 7, n.AnchoredPosition.X); Near(y - 3, n.AnchoredPosition.Y);
        Assert.Equal(5, n.PositionZ);
    }

    [Fact]
    public void Stretched_rectangle_with_its_pivot_at_a_corner_sits_on_the_parents_corner()
    {
        var (world, p) = Parent();
        using var _ = world;
        var n = TestWorld.Box(p, "n", 0, 0);
        n.AnchorMin = Vec2.Zero; n.AnchorMax = Vec2.One; n.SizeDelta = Vec2.Zero; n.Pivot = Vec2.Zero;
        // The position is that of the pivot, here the parent's lower left corner, while LocalRect
        // is measured from the node's own pivot and so starts at (0, 0).
        Assert.Equal(new Vec3(-100, -50, 0), n.LocalPosition);
        Assert.Equal(new Rect(0, 0, 200, 100), n.LocalRect);
    }

    /// <summary>
    /// Undoes the steps in reverse: subtract the centre, turn back, divide by the scale. For 90°
    /// and scale 2, (320, 500) is (0, 20) from the centre, turns back to (20, 0) and halves to (10,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(0, 1, 330, 490, 10, 10)]
    [InlineData(0, 2, 340, 500, 10, 10)]
    [InlineData(90, 1, 320, 490, 10, 0)]
    [InlineData(90, 2, 320, 500, 10, 0)]
    [InlineData(180, 0.5f, 315, 480, 10, 0)]
    public void ScreenToLocal_undoes_position_rotation_and_scale(float degrees, float scale, float sx, float sy, float lx, float ly)
    {
        using var w = new TestWorld();
        var n = TestWorld.Box(w.Canvas(), "n", 50, 0);   // centre at screen (320, 480)
        n.LocalRotation = degrees; n.LocalScale = new Vec3(scale, scale, 1);
        var p = n.ScreenToLocal(new Vec2(sx, sy));
        Near(lx, p.X); Near(ly, p.Y);
        Assert.True(n.ContainsScreenPoint(new Vec2(sx, sy)));
    }

    [Fact]
    public void ScreenToLocal_goes_through_every_parent()
    {
        using var w = new TestWorld();
        var outer = TestWorld.Box(w.Canvas(), "outer", 100, 0);
        // Rotation sits on the parent and scale on the child, so a result that skips either node's
        // transform comes out wrong.
        outer.LocalRotation = 90;
        var inner = TestWorld.Box(outer, "inner", 20, 0);
        inner.LocalScale = new Vec3(2, 2, 1);
        // inner's centre: outer's centre (370, 480) plus (20, 0) turned a quarter: (370, 500).
        var c = inner.ScreenToLocal(new Vec2(370, 500));
        Near(0, c.X); Near(0, c.Y);
        var q = inner.ScreenToLocal(new Vec2(370 - 20, 500));   // 20 px left on screen = inner's +y after the quarter turn, halved
        Near(0, q.X); Near(10, q.Y);
    }

    [Fact]
    public void A_rectangle_scaled_to_nothing_contains_no_point()
    {
        using var w = new TestWorld();
        var n = TestWorld.Box(w.Canvas(), "n", 0, 0);
        n.LocalScale = new Vec3(0, 0, 1);
        // The point is the node's own centre. A zero scale cannot be inverted, so the answer must
        // be a plain false.
        Assert.False(n.ContainsScreenPoint(new Vec2(270, 480)));
    }
}
