using System.Numerics;
using TopBins.Platform;

namespace TopBins;

/// <summary>
/// The demonstration scene's interface: the title at the top-left and one button at the
/// bottom-right that counts its presses and logs each one.
/// </summary>
public static class DemoInterface
{
    public const string PressedLog = "Demo button pressed";
    public static readonly Color Face = new(0.55f, 0.2f, 0.75f);

    public static void Build()
    {
        // One reference pixel per screen pixel, so the button keeps its size in any window.
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;

        var title = new GameObject("Title", canvasObject.Transform);
        title.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -90), new Vector2(630, -30));
        var titleText = title.AddComponent<Text>();
        titleText.Value = Application.ProductName;
        titleText.FontSize = 44f;
        titleText.Color = Color.White;
        titleText.Alignment = TextAlignment.MiddleLeft;

        var buttonObject = new GameObject("Demo Button", canvasObject.Transform);
        buttonObject.AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-300, 40), new Vector2(-40, 120));
        buttonObject.AddComponent<Image>().Color = Face;
        var button = buttonObject.AddComponent<Button>();

        var label = new GameObject("Label", buttonObject.Transform);
        label.AddComponent<UiRect>().Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Press me";
        labelText.FontSize = 30f;
        labelText.Color = Color.White;
        labelText.Alignment = TextAlignment.MiddleCenter;

        int presses = 0;
        button.OnClick.AddListener(() =>
        {
            presses++;
            labelText.Value = "Pressed " + presses;
            Log.Info(PressedLog);
        });
    }
}
