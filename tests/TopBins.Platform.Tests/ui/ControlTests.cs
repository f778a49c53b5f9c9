/*
 * Checks sliders, toggles and buttons by their values, their change events and what a recording
 * painter receives from them. Each test builds its controls on a fixture canvas whose 1280 x 720
 * window matches the reference size, so reference pixels equal screen pixels. Input is scripted
 * through the fixture and takes effect when the host steps a frame, whereas values set from code
 * are checked without stepping. Rectangles are compared with the helper of the rectangle tests.
 */
using System.Numerics;

namespace TopBins.Platform.Tests.Ui;

public sealed class ControlTests
{
    /// <summary>A points bar: a background 400 x 20 at (100, 100) with a fill area and its fill.</summary>
    private static (Slider slider, UiRect fill) PointsBar(UiFixture ui)
    {
        // With a range of 0 to 10 over 400 pixels, one point is 40 pixels wide. Area and fill are
        // stretched over the bar, so a full fill covers exactly the background.
        var bar = ui.ImageBox("Bar", new Vector2(100f, 100f), new Vector2(400f, 20f));
        var area = new GameObject("Fill Area", bar.Transform).AddComponent<UiRect>().Stretch();
        var fill = new GameObject("Fill", area.Transform).AddComponent<UiRect>().Stretch();
        fill.GameObject.AddComponent<Image>().Color = Color.Green;
        var slider = bar.GameObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.MinValue = 0f;
            s.MaxValue = 10f;
        });
        return (slider, fill);
    }

    [Fact]
    public void ASliderShowsItsValueInRangeByItsFill()
    {
        using var ui = new UiFixture();
        var (slider, fill) = PointsBar(ui);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 2.5f;
        // 2.5 of 10 is a quarter, so the fill is 100 of 400 pixels wide and keeps its left edge.
        UiRectTests.AssertRect(new Rect(100f, 100f, 100f, 20f), fill.ScreenRect);

        slider.Value = 14f; // past the maximum, as points beyond a level's maximum are
        Assert.Equal(10f, slider.Value);
        UiRectTests.AssertRect(new Rect(100f, 100f, 400f, 20f), fill.ScreenRect);

        slider.Value = 10f; // unchanged: not reported again
        slider.SetValueWithoutNotify(5f);
        // The 14 is heard as the clamped 10. Setting 10 again and the silent set to 5 add nothing,
        // yet the silent set still moves the fill to half width.
        Assert.Equal(new[] { 2.5f, 10f }, heard);
        Assert.Equal(0.5f, slider.NormalizedValue, 5);
        UiRectTests.AssertRect(new Rect(100f, 100f, 200f, 20f), fill.ScreenRect);
    }

    [Fact]
    public void AFilledImageShowsTheValueByItsFillAmountAndCutsItsSprite()
    {
        using var ui = new UiFixture();
        var (slider, fill) = PointsBar(ui);
        var sprite = new Sprite("bar", new Texture("bar", 64, 8));
        var image = fill.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.Sprite = sprite;

        slider.Value = 2.5f;

        // For a filled image the slider sets the fill amount and leaves the rectangle at full
        // width. The cut happens while painting: 0.25 of 400 pixels is 100, and 0.25 of the 64
        // texture columns is 16. The cut sprite shares the texture instead of copying it.
        Assert.Equal(0.25f, image.FillAmount, 5);
        UiRectTests.AssertRect(new Rect(100f, 100f, 400f, 20f), fill.ScreenRect);
        var drawn = RecordingPainter.Capture().Single(c => c.Kind == "sprite");
        UiRectTests.AssertRect(new Rect(100f, 100f, 100f, 20f), drawn.Rect);
        Assert.Equal((0, 0, 16, 8), (drawn.Sprite!.X, drawn.Sprite.Y, drawn.Sprite.Width, drawn.Sprite.Height));
        Assert.Same(sprite.Texture, drawn.Sprite.Texture);
    }

    [Fact]
    public void AnInteractableSliderFollowsThePointerAndADisplayBarDoesNot()
    {
        using var ui = new UiFixture();
        var (slider, _) = PointsBar(ui);
        slider.WholeNumbers = true;

        // The press takes one frame and each drag two. On the bar, x = 180 is 80 / 400 of the
        // range, so 2, and x = 420 is 320 / 400, so 8; x = 900 lies past the right end at 500 and
        // is clamped to 10.
        ui.Host.Script.Press(new Vector2(180f, 110f)).DragTo(new Vector2(420f, 110f), 2).DragTo(new Vector2(900f, 110f), 2);
        ui.Host.StepFrames(1);
        Assert.Equal(2f, slider.Value);
        ui.Host.StepFrames(2);
        Assert.Equal(8f, slider.Value);
        ui.Host.StepFrames(2); // dragged past the end
        Assert.Equal(10f, slider.Value);
        ui.Release();

        slider.Interactable = false;
        ui.Click(new Vector2(180f, 110f));
        Assert.Equal(10f, slider.Value);
        // A slider that no longer reacts still covers what lies behind it, so the press counts as
        // on the interface.
        Assert.True(Input.PointerOverInterface);
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckmarkOnlyWhenOn()
    {
        using var ui = new UiFixture();
        var back = ui.ImageBox("Wall toggle", new Vector2(100f, 100f), new Vector2(40f, 40f));
        var check = ui.ImageBox("Checkmark", new Vector2(5f, 5f), new Vector2(30f, 30f), back.Transform, Color.Red);
        // The click point (120, 120) also lies on the checkmark, which spans 105 to 135; without
        // this the checkmark, not the background, would be the element hit.
        check.RaycastTarget = false;
        var toggle = back.GameObject.AddComponent<Toggle>(t => t.Graphic = check);
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);

        Assert.True(toggle.IsOn);
        ui.Click(new Vector2(120f, 120f));
        Assert.False(toggle.IsOn);
        Assert.DoesNotContain(RecordingPainter.Capture(), c => c.Color == Color.Red);

        ui.Click(new Vector2(120f, 120f));
        Assert.True(toggle.IsOn);
        Assert.Contains(RecordingPainter.Capture(), c => c.Color == Color.Red);

        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, heard);
        // The checkmark is hidden without touching its own colour, so a colour set by the game
        // survives switching off and on.
        Assert.Equal(Color.Red, check.Color);
    }

    [Fact]
    public void AButtonShowsPressedAndDisabledLooksOnItsImageWithoutChangingItsColour()
    {
        using var ui = new UiFixture();
        var button = ui.ButtonBox("Play", new Vector2(100f, 100f), new Vector2(100f, 100f));
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(1f, 1f, 1f, 0.4f); // a locked level's faded look, set by the game
        var colors = button.Colors;

        ui.Press(new Vector2(150f, 150f));
        // The state's tint is multiplied into the painted colour only, so the 0.4 alpha still
        // counts while pressed or disabled. After the release the painted colour equals the
        // image's own, so the tint then in force must be plain white.
        Assert.Equal(Multiply(image.Color, colors.Pressed), RecordingPainter.Capture().Single().Color);
        ui.Release();
        Assert.Equal(image.Color, RecordingPainter.Capture().Single().Color);

        button.Interactable = false;
        Assert.Equal(Multiply(image.Color, colors.Disabled), RecordingPainter.Capture().Single().Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), image.Color);

        // Sprite faces instead of tints.
        var normal = new Sprite("on", new Texture("on", 4, 4));
        var disabled = new Sprite("off", new Texture("off", 4, 4));
        image.Sprite = normal;
        button.DisabledSprite = disabled;
        button.Transition = SelectionTransition.SpriteSwap;
        // The swap replaces the sprite that is painted, not the one stored on the image, which is
        // why the normal face returns without being set again.
        Assert.Same(disabled, RecordingPainter.Capture().Single().Sprite);
        button.Interactable = true;
        Assert.Same(normal, RecordingPainter.Capture().Single().Sprite);
        Assert.Same(normal, image.Sprite);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
