using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>
/// What the menu screens share: the stadium behind them, the canvas that lays itself out for
/// wide and tall screens, the top bar with the title and the coin balance, and the buttons in
/// the level's own colours and type.
/// </summary>
internal static class MenuScenery
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>The darkening over the stadium that keeps the menus legible.</summary>
    public static readonly Color Veil = new(0.02f, 0.04f, 0.09f, 0.7f);

    /// <summary>The stadium's goal end with the sound player, a light and the camera; returns the camera.</summary>
    public static Camera Stadium(Vector3 eye, Vector3 lookAt, float fieldOfView = 40f)
    {
        GameContent.RegisterAll();
        HudSprites.RegisterAll();
        MenuSprites.RegisterAll();
        AudioManager.Create();

        var light = new GameObject(ObjectNames.DirectionalLight);
        light.Transform.LocalRotation = Rotation.Euler(50f, -35f, 0f);
        light.AddComponent<Light>();
        PitchContent.Build();
        GoalContent.Build();

        var cameraObject = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClip = 400f;
        Aim(camera, eye, lookAt);
        return camera;
    }

    public static void Aim(Camera camera, Vector3 eye, Vector3 lookAt)
    {
        camera.Transform.Position = eye;
        camera.Transform.LookAt(lookAt);
    }

    /// <summary>A canvas that fits its whole reference area in the window, with its orientation layout.</summary>
    public static (GameObject canvas, OrientationLayout layout) Canvas(bool veil)
    {
        var obj = Ui.Canvas(ObjectNames.Canvas);
        var canvas = obj.GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        if (veil) Ui.Fill(Ui.Stretch("Velo", obj.Transform), Veil);
        var layout = obj.AddComponent<OrientationLayout>();
        layout.canvas = canvas;
        return (obj, layout);
    }

    /// <summary>
    /// The bar along the top: the screen's title, and the coin balance at the right when the
    /// screen needs it (returned). The bar carries <see cref="TopBariPhX"/> pointing at the balance.
    /// </summary>
    public static (GameObject bar, Text? coins) TopBar(Transform root, OrientationLayout layout, string title, bool withCoins)
    {
        var bar = Ui.Group("BarraSuperior", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -96), Vector2.Zero);
        Ui.Fill(bar, Ui.Panel);
        var titleBox = Ui.Box("Titulo", bar.Transform, Middle, Vector2.Zero, new Vector2(520, 80));
        var titleText = Ui.Label(titleBox, title, 50f, Ui.Accent);
        titleText.BestFit = true;
        titleText.MinFontSize = 26f;
        titleText.MaxFontSize = 50f;
        layout.Add(titleBox, Placement.At(Middle, Vector2.Zero, new Vector2(330, 80)));
        var top = bar.AddComponent<TopBariPhX>();
        if (!withCoins) return (bar, null);

        var coins = Ui.Box("Monedas", bar.Transform, Right, new Vector2(-120, 0), new Vector2(200, 64));
        Ui.Fill(coins, new Color(0f, 0f, 0f, 0.35f));
        Ui.Fill(Ui.Box("Icono", coins.Transform, Left, new Vector2(34, 0), new Vector2(46, 46)), Color.White, HudSprites.CoinIcon);
        var text = Ui.Label(Ui.Box("Saldo", coins.Transform, Middle, new Vector2(24, 0), new Vector2(136, 56)), "0", 36f, Color.White);
        top.barraPuntos = coins;
        layout.Add(coins, Placement.At(Right, new Vector2(-104, 0), new Vector2(184, 64)));
        return (bar, text);
    }

    /// <summary>A button whose face is a picture of a colour, so tinting its image keeps the colour.</summary>
    public static Button FaceButton(string name, Transform parent, Vector2 anchor, Vector2 center, Vector2 size, string caption, Color face, Action onClick, float fontSize = 28f)
    {
        var obj = Ui.Box(name, parent, anchor, center, size);
        Ui.Fill(obj, Color.White, MenuSprites.Face(face), raycastTarget: true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        if (caption.Length > 0) Ui.Label(Ui.Stretch("Text", obj.Transform), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A button that is a picture (an icon), with an optional caption under it.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 center, Vector2 size, Sprite icon, Action onClick, string caption = "")
    {
        var obj = Ui.Box(name, parent, anchor, center, size);
        Ui.Fill(obj, Color.White, icon, raycastTarget: true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        if (caption.Length > 0)
            Ui.Label(Ui.Group("Text", obj.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-40, -34), new Vector2(40, -2)), caption, 22f, Color.White);
        return button;
    }

    /// <summary>A round dark backing behind an icon button, so it reads over the stadium.</summary>
    public static GameObject Backing(string name, Transform parent, Vector2 anchor, Vector2 center, Vector2 size)
    {
        var obj = Ui.Box(name, parent, anchor, center, size);
        Ui.Fill(obj, Ui.Panel);
        return obj;
    }
}
