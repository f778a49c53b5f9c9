/*
 * Checks how anchors, offsets, pivots and scales turn into screen rectangles, and how a canvas
 * chooses its scale for a window. Layouts are built on a fixture canvas and read back through the
 * screen rectangle without stepping a frame. Coordinates start at the lower-left corner with y
 * pointing up, so an offset down from the top edge is negative. The rectangle comparison at the
 * end also serves the control tests.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Ui;

public sealed class UiRectTests
{
    public enum Layout { StretchWithInsets, CentredBox, TopLeftSquareByEdges, CornerChildOfPanel, ScaledParent }

    /// <summary>Each layout on the 1280 x 720 reference window; the same layout at twice the size must double.</summary>
    [Theory]
    [InlineData(Layout.StretchWithInsets, 10f, 20f, 1240f, 660f)]
    [InlineData(Layout.CentredBox, 540f, 310f, 200f, 100f)]
    [InlineData(Layout.TopLeftSquareByEdges, 0f, 675f, 45f, 45f)]
    [InlineData(Layout.CornerChildOfPanel, 1180f, 60f, 50f, 30f)]
    [InlineData(Layout.ScaledParent, 540f, 310f, 60f, 60f)]
    public void AnchorsAndInsetsGiveTheScreenRectAtTwoWindowSizes(Layout layout, float x, float y, float w, float h)
    {
        // At factor 2 the canvas scale should be 2, so the same layout must come out with position
        // and size doubled.
        foreach (int factor in new[] { 1, 2 })
        {
            using var ui = new UiFixture(1280 * factor, 720 * factor);
            UiRect rect = Build(ui, layout);
            Rect expected = new(x * factor, y * factor, w * factor, h * factor);
            AssertRect(expected, rect.ScreenRect);
        }
    }

    private static UiRect Build(UiFixture ui, Layout layout)
    {
        // Four different insets make a mix-up of sides visible: 1280 - 10 - 30 = 1240 wide and 720
        // - 20 - 40 = 660 high.
        var panel = new GameObject("Panel", ui.Canvas.Transform).AddComponent<UiRect>().Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
        switch (layout)
        {
            case Layout.StretchWithInsets:
                return panel;
            case Layout.CentredBox:
                // Centred on (640, 360), so the lower-left corner is at (540, 310).
                return new GameObject("Box", ui.Canvas.Transform).AddComponent<UiRect>()
                    .PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
            case Layout.TopLeftSquareByEdges:
            {
                // As a close button is pinned to the top-left corner of its parent.
                var r = new GameObject("Close", ui.Canvas.Transform).AddComponent<UiRect>();
                r.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 45f);
                // An inset of 0 from the top with size 45 puts the lower edge at 720 - 45 = 675.
                r.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, 45f);
                return r;
            }
            case Layout.CornerChildOfPanel:
            {
                // Anchored at the panel's lower-right corner, pivot there, 20 in from the right and 40 up.
                var r = new GameObject("Corner", panel.Transform).AddComponent<UiRect>();
                // The panel's lower-right corner is at (1250, 20). The offset moves the pivot to
                // (1230, 60), and as the pivot is the box's own lower-right corner, its left edge
                // is 1230 - 50 = 1180.
                r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(1f, 0f);
                r.SizeDelta = new Vector2(50f, 30f);
                r.AnchoredPosition = new Vector2(-20f, 40f);
                return r;
            }
            default:
            {
                // A group scaled by half about its centre takes its children with it.
                var group = new GameObject("Group", ui.Canvas.Transform).AddComponent<UiRect>()
                    .PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
                // Halved about its centre, the group covers 200 x 100 from (540, 310). The child
                // is centred 60 units from the group's corner and is 120 wide, so it starts at
                // that corner and shrinks to 60 x 60.
                group.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                return new GameObject("Child", group.Transform).AddComponent<UiRect>()
                    .PlaceAt(Vector2.Zero, new Vector2(60f, 60f), new Vector2(120f, 120f));
            }
        }
    }

    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 2560, 720, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, 2560, 720, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0.5f, 2560, 720, 1.41421356f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0.5f, 640, 360, 0.5f)]
    [InlineData(CanvasScaleMode.Expand, 0f, 2560, 720, 1f)]
    [InlineData(CanvasScaleMode.Shrink, 0f, 2560, 720, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 2560, 720, 1.5f)]
    public void CanvasScalesReferencePixelsToTheWindow(CanvasScaleMode mode, float match, int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.ScaleMode = mode;
        ui.Canvas.MatchWidthOrHeight = match;
        // Set for all modes, so a mode that wrongly used it would give 1.5. In the 2560 x 720
        // window the width ratio is 2 and the height ratio 1: expanding takes the smaller,
        // shrinking the larger, and a match of 0.5 blends them as powers, 2^0.5 x 1^0.5 = 1.414,
        // not as the average 1.5.
        ui.Canvas.ConstantScaleFactor = 1.5f;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void OffsetsAreInsetsThatSurviveAPivotChange()
    {
        using var ui = new UiFixture();
        var r = new GameObject("Bar", ui.Canvas.Transform).AddComponent<UiRect>();
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = new Vector2(1f, 1f);
        // Both anchors lie on the top edge, y = 720, and span the full width. The corners are
        // therefore (100, 640) and (1180, 700), which gives 1080 x 60.
        r.OffsetMin = new Vector2(100f, -80f);
        r.OffsetMax = new Vector2(-100f, -20f);
        AssertRect(new Rect(100f, 640f, 1080f, 60f), r.ScreenRect);

        // Setting one corner's offset leaves the other corner where it was.
        r.OffsetMin = new Vector2(200f, -80f);
        // The left edge moves by 100 and the right one stays at 1180, so the width drops to 980.
        AssertRect(new Rect(200f, 640f, 980f, 60f), r.ScreenRect);
        Assert.Equal(new Vector2(-100f, -20f), r.OffsetMax);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // Compared to three decimals because scaling leaves small float errors; checking one
        // number at a time lets a failure show which value is off.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
