using System.Numerics;

namespace TopBins.Platform.Tests.Ui;

/// <summary>A headless host with one canvas (1280 x 720 reference) and helpers to hang elements on it.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height);
        Canvas = NewCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int sortOrder = 0) =>
        new GameObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>An object with a rectangle of the given size (reference pixels) whose lower-left corner is at the point.</summary>
    public GameObject Box(string name, Vector2 lowerLeft, Vector2 size, Transform? parent = null)
    {
        var obj = new GameObject(name, parent ?? Canvas.Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, lowerLeft, lowerLeft + size);
        return obj;
    }

    public Image ImageBox(string name, Vector2 lowerLeft, Vector2 size, Transform? parent = null, Color? color = null)
    {
        var image = Box(name, lowerLeft, size, parent).AddComponent<Image>();
        if (color is { } c) image.Color = c;
        return image;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public Button ButtonBox(string name, Vector2 lowerLeft, Vector2 size, Transform? parent = null)
    {
        var obj = ImageBox(name, lowerLeft, size, parent).GameObject;
        return obj.AddComponent<Button>();
    }

    /// <summary>Clicks at a screen point (press one frame, release the next) and steps through both.</summary>
    public void Click(Vector2 at)
    {
        Host.Script.Click(at);
        Host.StepFrames(2);
    }

    public void Press(Vector2 at)
    {
        Host.Script.Press(at);
        Host.StepFrames(1);
    }

    public void Release()
    {
        Host.Script.Release();
        Host.StepFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
