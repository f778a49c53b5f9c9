/*
 * Checks what the interface sends to its painter: the order of the calls, what is left out, and
 * the scaled rectangles and font sizes. Elements are built through the fixture, and a capture then
 * paints the interface once into a new recording painter and returns the calls. No frame is
 * stepped, so a change to an element must show in the very next capture.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Ui;

public sealed class PaintTests
{
    [Fact]
    public void CanvasesPaintInSortOrderAndElementsDepthFirstChildrenOverParents()
    {
        using var ui = new UiFixture();
        var overlay = ui.NewCanvas("Overlay", sortOrder: 10);
        // This is the first image made, yet it is expected last: the canvas's sort order outranks
        // creation order.
        ui.ImageBox("Cover", Vector2.Zero, new Vector2(1280f, 720f), overlay.Transform);

        var panel = ui.ImageBox("Panel", new Vector2(100f, 100f), new Vector2(600f, 400f));
        ui.ImageBox("Star 1", new Vector2(10f, 10f), new Vector2(50f, 50f), panel.Transform);
        var hidden = ui.ImageBox("Hidden", new Vector2(70f, 10f), new Vector2(50f, 50f), panel.Transform);
        ui.ImageBox("Under hidden", Vector2.Zero, new Vector2(10f, 10f), hidden.Transform);
        var disabled = ui.ImageBox("Disabled", new Vector2(130f, 10f), new Vector2(50f, 50f), panel.Transform);
        ui.ImageBox("Under disabled", Vector2.Zero, new Vector2(10f, 10f), disabled.Transform);
        ui.ImageBox("Sibling", new Vector2(800f, 100f), new Vector2(100f, 100f));
        var off = ui.NewCanvas("Off", sortOrder: 20);
        ui.ImageBox("On an inactive canvas", Vector2.Zero, new Vector2(10f, 10f), off.Transform);

        hidden.GameObject.SetActive(false);
        disabled.Enabled = false; // its own graphic goes, its children stay
        off.GameObject.SetActive(false);

        // Name each fill by the rect's corner to read the order back.
        var byCorner = new Dictionary<(float, float), string>
        {
            // Child corners add the parent's: 100 + 130 gives 230 for the child of the disabled
            // image. Anything painted by mistake shows up in the list, as "?" for the hidden pair
            // or as a second "Cover" for the inactive canvas, whose image also sits at (0, 0).
            [(0f, 0f)] = "Cover", [(100f, 100f)] = "Panel", [(110f, 110f)] = "Star 1",
            [(230f, 110f)] = "Under disabled", [(800f, 100f)] = "Sibling",
        };
        var order = RecordingPainter.Capture().Select(c => byCorner.GetValueOrDefault((c.Rect.X, c.Rect.Y), "?")).ToArray();

        Assert.Equal(new[] { "Panel", "Star 1", "Under disabled", "Sibling", "Cover" }, order);

        // Preparing the backend paints everything, the hidden and never-shown parts too, and
        // leaves the ordinary painting as it was.
        var all = new RecordingPainter();
        UiSystem.PaintAll(all);
        Assert.Equal(9, all.Calls.Count); // every image made above
        // The same order again shows that painting everything did not switch the hidden objects
        // on.
        Assert.Equal(order, RecordingPainter.Capture().Select(c => byCorner.GetValueOrDefault((c.Rect.X, c.Rect.Y), "?")));
    }

    [Fact]
    public void ImagesAndTextsPaintWithColourAlphaSpriteAndScaledFontSize()
    {
        // Twice the reference size in both directions gives a scale of 2, so rectangles and the
        // font size are expected doubled.
        using var ui = new UiFixture(2560, 1440);
        var star = new Sprite("star", new Texture("star", 8, 8));
        var image = ui.ImageBox("Star", new Vector2(10f, 10f), new Vector2(50f, 50f), color: new Color(1f, 1f, 1f, 0.4f));
        image.Sprite = star;
        var text = ui.Box("Title", new Vector2(100f, 600f), new Vector2(300f, 60f)).AddComponent<Text>();
        text.Value = "LEVEL 3";
        text.FontSize = 32f;
        text.Color = Color.Yellow;
        text.Alignment = TextAlignment.MiddleCenter;
        ui.ImageBox("Invisible", Vector2.Zero, new Vector2(10f, 10f), color: Color.Clear);
        ui.Box("Empty", Vector2.Zero, new Vector2(10f, 10f)).AddComponent<Text>();

        var calls = RecordingPainter.Capture();

        // The fully transparent image and the text without a value produce no call at all. Records
        // compare by value, so the two checks below cover all fields, including those left at
        // their defaults.
        Assert.Equal(2, calls.Count);
        Assert.Equal(new PaintCall("sprite", new Rect(20f, 20f, 100f, 100f), new Color(1f, 1f, 1f, 0.4f), star), calls[0]);
        Assert.Equal(new PaintCall("text", new Rect(200f, 1200f, 600f, 120f), Color.Yellow, Text: "LEVEL 3",
            FontSize: 64f, Alignment: TextAlignment.MiddleCenter), calls[1]);

        // Texts change at run time; the next paint shows the new value.
        text.Value = "LEVEL 4";
        Assert.Equal("LEVEL 4", RecordingPainter.Capture()[1].Text);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        using var ui = new UiFixture();
        var text = ui.Box("Coins", Vector2.Zero, new Vector2(100f, 30f)).AddComponent<Text>();
        text.Value = "12345"; // the recording painter measures 2.5 x size wide, 1 x size high
        text.BestFit = true;
        text.MinFontSize = 8f;
        text.MaxFontSize = 60f;

        // Height decides here: the width would allow 100 / 2.5 = 40, but the box is 30 high. With
        // ten letters the width is 5 x size, so 100 / 5 = 20 decides. Both results lie within the
        // limits of 8 and 60.
        Assert.Equal(30f, RecordingPainter.Capture().Single().FontSize);
        text.Value = "1234567890";
        Assert.Equal(20f, RecordingPainter.Capture().Single().FontSize);
    }

    [Fact]
    public void WithoutACanvasNothingIsPainted()
    {
        // The host is created directly because the fixture would add a canvas.
        using var host = new HeadlessHost();
        new GameObject("Loose").AddComponent<Image>();
        Assert.Empty(RecordingPainter.Capture());
    }
}
