using System.Globalization;
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Scenes;

/// <summary>What the shop's builder made.</summary>
public sealed record ShopObjects(ShopController Shop, Button[] Kits, Button[] Models, Button Buy, Button Back, GameObject[] Figures);

/// <summary>
/// "Shop_Ropa", the kit shop: the three player models on the pitch wearing the kit shown, the
/// eleven kits as cards (the shirt, the name, the price or the worn tick), the buy button, the
/// models with their prices and ownership, the coin balance and BACK.
/// </summary>
public static class ShopScene
{
    public const string Name = SceneNames.ShopRopa;

    public static void Register() => SceneManager.Register(Name, () => Build());

    // The models stand side by side on the penalty spot; the camera frames them at the left of a
    // wide screen and in the upper half of a tall one.
    private static readonly (Vector3 eye, Vector3 look) WideView = (new Vector3(1.35f, 1.05f, -16.8f), new Vector3(1.35f, 0.95f, -11f));
    private static readonly (Vector3 eye, Vector3 look) TallView = (new Vector3(0f, 2.4f, -20.2f), new Vector3(0f, -0.4f, -11f));
    private const float ModelSpacing = 0.95f;

    private static readonly Color KitCard = new(0.86f, 0.9f, 0.96f);
    private static readonly Color Unowned = Color.White.WithAlpha(0.55f);

    public static ShopObjects Build()
    {
        var camera = MenuScenery.Stadium(WideView.eye, WideView.look);
        var figures = new GameObject[MenuFigures.ShopModels.Count];
        for (int i = 0; i < figures.Length; i++)
        {
            var model = MenuFigures.ShopModel(MenuFigures.ShopModels[i]);
            model.Root.Transform.Position = new Vector3((i - 1) * ModelSpacing, 0f, -11f);
            model.Root.Transform.LocalRotation = Rotation.Euler(0f, 180f + (i - 1) * -12f, 0f);
            figures[i] = model.Root;
        }

        var (canvas, layout) = MenuScenery.Canvas(veil: false);
        var root = canvas.Transform;
        var shop = canvas.AddComponent<ShopController>();
        shop.Dorvan = figures[0];
        shop.Pelkor = figures[1];
        shop.Tusmer = figures[2];
        layout.OnChange(tall =>
        {
            var view = tall ? TallView : WideView;
            MenuScenery.Aim(camera, view.eye, view.look);
        });

        var (_, coins) = MenuScenery.TopBar(root, layout, GameTexts.Get("KIT SHOP"), withCoins: true);
        shop.monedasTotalesText = coins;
        var back = Ui.Button("Volver", root, MenuScenery.TopLeft, new Vector2(90, -48), new Vector2(140, 64), GameTexts.Get("BACK"), Ui.ButtonAlt, shop.volver, 24f);
        layout.Add(back.GameObject, Placement.At(MenuScenery.TopLeft, new Vector2(80, -48), new Vector2(130, 64)));

        // ---- the kits: three columns at the right of a wide screen, four across the bottom of a tall one,
        // both clear of the banner strip along the bottom edge ----
        int kitCount = shop.nombrePaises.Length;
        var kitPanel = Ui.Box("Equipaciones", root, MenuScenery.Right, new Vector2(-262, -14), new Vector2(508, 540));
        Ui.Fill(kitPanel, Ui.Panel);
        layout.Add(kitPanel, Placement.At(MenuScenery.Bottom, new Vector2(0, 262), new Vector2(700, 508)));
        var kits = new Button[kitCount];
        var outlines = new GameObject[kitCount];
        var kitPrices = new Text[kitCount];
        for (int i = 0; i < kitCount; i++)
        {
            int n = i;
            string country = shop.nombrePaises[i];
            var card = Card("Ropa_" + country, kitPanel.Transform, () => shop.camisetaPulsado(n), out var price);
            // Child 1 is the worn tick; the shirt and the name sit under child 0.
            var swatch = Ui.Box("Camiseta", card.Transform.GetChild(0), MenuScenery.Middle, new Vector2(0, 18), new Vector2(62, 46));
            Ui.Fill(swatch, Color.White, ShirtOf(country));
            Ui.Label(Ui.Box("Nombre", card.Transform.GetChild(0), MenuScenery.Bottom, new Vector2(0, 38), new Vector2(150, 24)), DisplayName(country), 19f, Color.White);
            var rect = card.GetComponent<UiRect>()!;
            Placement.At(MenuScenery.TopLeft, new Vector2(86 + (i % 3) * 168, -71 - (i / 3) * 130), new Vector2(156, 122)).ApplyTo(rect);
            layout.Add(rect, Placement.At(MenuScenery.TopLeft, new Vector2(88 + (i % 4) * 175, -64 - (i / 4) * 142), new Vector2(160, 132)));
            kits[i] = card;
            kitPrices[i] = price;
            outlines[i] = Outline(card.Transform);
        }
        // The last row of a wide screen's three columns has two kits; the buy button takes the third place.
        var buy = Ui.Button("Comprar", kitPanel.Transform, MenuScenery.TopLeft, new Vector2(86 + 2 * 168, -71 - 3 * 130), new Vector2(156, 96), GameTexts.Get("BUY"), new Color(0.2f, 0.66f, 0.3f), shop.comprarPulsado, 32f);
        layout.Add(buy.GameObject, Placement.At(MenuScenery.TopLeft, new Vector2(88 + 3 * 175, -64 - 2 * 142), new Vector2(160, 96)));
        var notice = Ui.Label(Ui.Box("Precio", buy.Transform, MenuScenery.Bottom, new Vector2(0, -16), new Vector2(156, 26)), GameTexts.Format("{0} coins", ShopController.KitPrice), 18f, ShopController.PrecioColor);
        // A refusal's reason takes the price's place; a long one shrinks to fit.
        notice.BestFit = true;
        notice.MinFontSize = 12f;
        notice.MaxFontSize = 18f;
        shop.comprar = buy.GameObject;
        shop.avisoCompra = notice;

        // ---- the models: a row of cards under them ----
        var modelPanel = Ui.Box("Jugadores", root, MenuScenery.BottomLeft, new Vector2(370, 124), new Vector2(700, 92));
        layout.Add(modelPanel, Placement.At(MenuScenery.Bottom, new Vector2(0, 580), new Vector2(700, 108)));
        var models = new Button[figures.Length];
        var modelPrices = new Text[figures.Length];
        for (int i = 0; i < figures.Length; i++)
        {
            var card = Card("Jugador_" + figures[i].Name, modelPanel.Transform, () => { }, out var price);
            Ui.Label(Ui.Box("Nombre", card.Transform.GetChild(0), MenuScenery.Middle, new Vector2(0, 14), new Vector2(190, 40)), figures[i].Name.ToUpperInvariant(), 28f, Color.White);
            Placement.At(MenuScenery.Middle, new Vector2((i - 1) * 226, 0), new Vector2(210, 84)).ApplyTo(card.GetComponent<UiRect>()!);
            // Models are shown, not sold: the card takes no presses.
            card.Interactable = false;
            card.Colors = card.Colors with { Disabled = Color.White };
            models[i] = card;
            modelPrices[i] = price;
        }

        var preview = canvas.AddComponent<ShopPreview>();
        preview.shop = shop;
        preview.outlines = outlines;
        shop.buttonsRopa = kits;
        shop.preciosRopa = kitPrices;
        shop.buttonsJugador = models;
        shop.preciosJugador = modelPrices;
        return new ShopObjects(shop, kits, models, buy, back, figures);
    }

    /// <summary>
    /// A card: a face drawn at part opacity until the item is owned, child 0 its content, child 1
    /// the worn tick (hidden), child 2 the price with a coin.
    /// </summary>
    private static Button Card(string name, Transform parent, Action onClick, out Text price)
    {
        var obj = Ui.Box(name, parent, MenuScenery.Middle, Vector2.Zero, new Vector2(150, 130));
        Ui.Fill(obj, Unowned, MenuSprites.Face(Ui.ButtonAlt), raycastTarget: true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Ui.Stretch("Contenido", obj.Transform);
        var tick = Ui.Box("Equipado", obj.Transform, MenuScenery.TopRight, new Vector2(-18, -18), new Vector2(34, 34));
        Ui.Fill(tick, Color.White, MenuSprites.EquippedTick);
        tick.SetActive(false);
        var priceBox = Ui.Box("Precio", obj.Transform, MenuScenery.Bottom, new Vector2(10, 16), new Vector2(110, 26));
        price = Ui.Label(priceBox, "", 21f, Ui.Accent, TextAlignment.MiddleLeft);
        Ui.Fill(Ui.Box("Moneda", priceBox.Transform, MenuScenery.Left, new Vector2(-14, 0), new Vector2(22, 22)), Color.White, HudSprites.CoinIcon);
        return button;
    }

    /// <summary>A gold frame round a card (after its three children), hidden until the card is looked at.</summary>
    private static GameObject Outline(Transform card)
    {
        var frame = Ui.Stretch("Vista", card);
        const float w = 4f;
        Ui.Fill(Ui.Group("Arriba", frame.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -w), Vector2.Zero), Ui.Accent);
        Ui.Fill(Ui.Group("Abajo", frame.Transform, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, w)), Ui.Accent);
        Ui.Fill(Ui.Group("Izquierda", frame.Transform, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(w, 0)), Ui.Accent);
        Ui.Fill(Ui.Group("Derecha", frame.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-w, 0), Vector2.Zero), Ui.Accent);
        frame.SetActive(false);
        return frame;
    }

    /// <summary>The shirt of a kit (the upper three quarters of its body texture, number and all).</summary>
    private static Sprite? ShirtOf(string country)
    {
        var texture = Resources.Load<Material>(ShopController.KitPath(country))?.MainTexture;
        return texture == null ? null : new Sprite(country, texture, 0, 0, texture.Width, texture.Height * 3 / 4);
    }

    /// <summary>The interface speaks English: a kit shows its country's English name.</summary>
    private static string DisplayName(string country)
    {
        foreach (var (name, team) in ShopKits.All)
            if (name == country) return GameTexts.Get(team.ToString());
        return country;
    }
}
