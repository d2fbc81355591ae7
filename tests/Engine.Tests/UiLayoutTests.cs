/*
 * Checks how the UI turns anchors, pivots, sizes and canvas scale into screen pixels, which
 * graphic a point hits, and how text breaks into lines and sits in its rectangle. The layout cases
 * build a small tree with Child, read the result back through Corners and compare it with Near.
 * Screen pixels have y growing upward, while the text alignment case counts y down from the top.
 * UiSystem.ScreenSize is static state, so a case that depends on a particular window sets it
 * before measuring.
 */
namespace Bumpfall.Engine.Tests;

public sealed class UiLayoutTests : EngineTest
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1f)]        // the reference size
    [InlineData(1080, 1920, 0.5f, 2f)]      // twice as big on both sides
    [InlineData(1080, 960, 0f, 2f)]         // width only
    [InlineData(1080, 960, 1f, 1f)]         // height only
    [InlineData(1080, 480, 0.5f, 1f)]       // log blend: ×2 and ×½ cancel
    [InlineData(1920, 1080, 0.5f, 2f)]      // landscape: sqrt(3.5556 × 1.125)
    [InlineData(1920, 1080, 1f, 1.125f)]
    public void Scale_with_screen_size_blends_width_and_height_ratios_in_log_space(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleWithScreenSize(w, h, new Vector2(540, 960), match), 4);
    }

    /// <summary>
    /// The canvas rectangle is the window divided by the scale: 800 × 600 at factor 2 gives 400 ×
    /// 300. The second half sets no reference size, so it also pins the default width of 540: with
    /// match 0 the scale is 1080 / 540 = 2, and 810 / 2 = 405.
    /// </summary>
    [Fact]
    public void Constant_pixel_size_uses_the_scale_factor_and_the_canvas_rect_is_the_window_in_units()
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 2f;
        Assert.Equal(new Vector2(400, 300), canvas.GetRect(800, 600).Size);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(new Vector2(540, 405), canvas.GetRect(1080, 810).Size);
    }

    /// <summary>
    /// Attaches the object to its parent before adding the RectTransform, without keeping its world
    /// placement, so the rectangle follows from the parent and the five values alone.
    /// </summary>
    static RectTransform Child(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var o = new SceneObject("ui");
        o.SetParent(parent, keepWorldPlacement: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Index 0 is the lower-left corner and index 2 the upper-right. They belong to the rectangle
    /// itself, so after a rotation index 2 may lie left of index 0 on screen.
    /// </summary>
    static Vector2[] Corners(RectTransform rt)
    {
        var c = new Vector2[4];
        rt.GetScreenCorners(c);
        return c;
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot sits at the anchor plus
    /// anchoredPosition. In the fourth row the anchors span the whole 540 × 960 canvas, so the size
    /// is 500 × 920 units, centred: 20..520 by 20..940, doubled to pixels.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> lower-left and upper-right pixels on a 1080 × 1920 window (scale 2)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(440, 910), new(640, 1010) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(20, 40), new(220, 140) },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -10), new(860, 1800), new(1060, 1900) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -40), Vector2.Zero, new(40, 40), new(1040, 1880) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 100), Vector2.Zero, new(0, 1720), new(1080, 1920) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Vector2 lowerLeft, Vector2 upperRight)
    {
        UiSystem.ScreenSize = new Vector2(1080, 1920);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var rt = Child(canvas, aMin, aMax, pivot, size, pos);
        var c = Corners(rt);
        Near(lowerLeft, c[0]);
        Near(upperRight, c[2]);
    }

    /// <summary>
    /// The expected pixels equal canvas units, so this case relies on the starting screen size
    /// giving a scale of 1. The panel covers (100, 100) to (300, 200), and the inner box hangs from
    /// its upper-right corner.
    /// </summary>
    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_and_rotate_about_the_pivot()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var panel = Child(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(100, 100));
        var inner = Child(panel.SceneObject, Vector2.One, Vector2.One, Vector2.One, new(50, 50), Vector2.Zero);
        Near(new(250, 150), Corners(inner)[0]);
        Near(new(300, 200), Corners(inner)[2]);

        panel.Scale = new Vector2(2, 2); // about the panel's lower-left pivot at (100, 100)
        // The corner lies (200, 100) from the pivot; doubled and added to (100, 100), that gives
        // (500, 300).
        Near(new(500, 300), Corners(inner)[2]);

        panel.Scale = Vector2.One;
        panel.RotationZ = 90f; // counter-clockwise: the panel's +x now points up
        Assert.Equal(90f, panel.RotationZ, 3);
        var c = Corners(inner);
        // A quarter turn takes the offset (200, 100) to (-100, 200), which from the pivot at (100,
        // 100) lands on (0, 300). The inner box now covers x 0..50, y 250..300.
        Near(new(0, 300), c[2]);
        Assert.True(inner.ContainsScreenPoint(new(25, 275)));
        Assert.False(inner.ContainsScreenPoint(new(275, 175))); // where it was before turning
    }

    [Fact]
    public void Screen_position_moves_the_pivot_to_a_pixel()
    {
        UiSystem.ScreenSize = new Vector2(1080, 1920);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var parent = Child(canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(50, 0));
        var cursor = Child(parent.SceneObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(20, 20), Vector2.Zero);
        // The setter has to work backwards through canvas scale and parent to an anchored
        // position. Vertically, 1500 px is 750 units and the parent's centre is at 480, which
        // leaves 270.
        cursor.ScreenPosition = new Vector2(300, 1500);
        Near(new(300, 1500), cursor.ScreenPosition);
        // 300 px is 150 units from the left; the parent's pivot is at 270 + 50 = 320 units.
        Near(new(-170, 270), cursor.AnchoredPosition);
    }

    [Fact]
    public void An_object_outside_any_canvas_has_no_screen_place()
    {
        var rt = new SceneObject("loose").AddComponent<RectTransform>();
        Assert.False(rt.IsUnderCanvas);
        Assert.False(rt.ContainsScreenPoint(Vector2.Zero));
    }

    /// <summary>
    /// Images a and b both fill the low canvas, and c covers just the 10 × 10 corner of the high
    /// one. The point (5, 5) therefore lies on all three, while (50, 50) misses c.
    /// </summary>
    [Fact]
    public void The_topmost_target_wins_by_canvas_order_then_hierarchy_order()
    {
        var low = new SceneObject("low");
        low.AddComponent<Canvas>().SortOrder = 0;
        var high = new SceneObject("high");
        high.AddComponent<Canvas>().SortOrder = 10;
        var a = Child(low, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        a.SceneObject.AddComponent<Image>();
        var b = Child(low, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        b.SceneObject.AddComponent<Image>();
        var c = Child(high, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero);
        c.SceneObject.AddComponent<Image>();

        Assert.True(UiSystem.Raycast(new Vector2(5, 5), out var hit));
        Assert.Same(c.SceneObject, hit.SceneObject);
        Assert.True(UiSystem.Raycast(new Vector2(50, 50), out hit));
        Assert.Same(b.SceneObject, hit.SceneObject); // the later sibling is drawn on top
        // The new order must count at the next raycast, with no rebuild in between: c drops below
        // the low canvas, so b wins where c did.
        high.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.True(UiSystem.Raycast(new Vector2(5, 5), out hit));
        Assert.Same(b.SceneObject, hit.SceneObject);
        // The high canvas stays active, so c has to drop out through its zero scale alone, while a
        // and b go with their inactive canvas.
        c.Transform.LocalScale = Vector3.Zero;
        low.SetActive(false);
        Assert.False(UiSystem.Raycast(new Vector2(5, 5), out _));
    }

    /// <summary>
    /// Gives each character the same width, half the font size, so a line's expected width is just
    /// its length times 10 at size 20.
    /// </summary>
    sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.5f;
        public float Spacing(float fontSize) => 0f;
    }

    /// <summary>
    /// "hello world" needs 110 units, so it breaks at 100 and fits at 200. With wrapping off the
    /// width is ignored. Empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, true, new[] { "hello", "world" })]
    [InlineData("hello world", 200f, true, new[] { "hello world" })]
    [InlineData("hello world", 60f, false, new[] { "hello world" })]
    [InlineData("one\ntwo three", 80f, true, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 50f, true, new[] { "abcde", "fghij" })]   // a word longer than a line breaks inside
    [InlineData("a  b", 20f, true, new[] { "a", "b" })]                  // spaces at a break vanish
    [InlineData("", 100f, true, new[] { "" })]
    public void Text_wraps_at_spaces_to_the_rectangle_width(string value, float width, bool wrap, string[] expected)
    {
        var text = new SceneObject("t").AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20f; // 10 units per character
        text.Wrap = wrap;
        var lines = text.Layout(width, new FixedMetrics());
        // Lines are ranges into the original string, so a space dropped at a break must lie in
        // neither neighbour's range, nor count in its width.
        Assert.Equal(expected, lines.Select(l => value.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.Equal(l.Length * 10f, l.Width));
    }

    /// <summary>
    /// The free space is 100 - 40 = 60 on both axes: none of it goes before the block for upper
    /// left, half for the middle, all for lower right.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 30f)]
    [InlineData(TextAnchor.LowerRight, 60f, 60f)]
    public void Text_alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        var text = new SceneObject("t").AddComponent<Text>();
        text.FontSize = 40f;
        text.Alignment = anchor;
        // A 100 × 100 rectangle (y down), one line 40 wide and 40 high.
        var at = text.LineOrigin(new Rect(Vector2.Zero, new Vector2(100, 100)), 0, 1, 40f);
        Assert.Equal(new Vector2(x, y), at);
    }
}
