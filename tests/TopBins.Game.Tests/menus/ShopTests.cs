using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

public sealed class ShopTests
{
    private static ShopController Shop => MenuFixture.Find<ShopController>();

    private static Material? Kit(string country) => Resources.Load<Material>("Paises/" + country + "/cuerpo");

    private static bool Marked(Button button) => button.Transform.GetChild(ShopController.MarkerChild).GameObject.ActiveSelf;

    /// <summary>The kit every model wears in all four body slots, or null when they differ.</summary>
    private static Material? Worn()
    {
        var worn = new[] { Shop.Dorvan, Shop.Pelkor, Shop.Tusmer }.SelectMany(m => m!.GetComponent<BodyMaterials>()!.SharedMaterials.Take(4)).Distinct().ToArray();
        return worn.Length == 1 ? worn[0] : null;
    }

    private static void Press(int kit) => Shop.buttonsRopa[kit]!.Click();

    [Fact]
    public void AFirstOpeningOwnsAndWearsTheFirstKitAndPricesTheRest()
    {
        using var menu = new MenuFixture();
        menu.Open(SceneNames.ShopRopa);

        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, ProgressStore.GetIntArray(ProgressKeys.EquipacionArray));
        Assert.Equal("AQEAAAAAAAAAAAAAAA==", Prefs.GetString("JugadorArray"));
        Assert.True(Prefs.HasKey(ProgressKeys.MonedasTotales));
        Assert.Equal("0", Shop.monedasTotalesText!.Value);
        Assert.All(Shop.buttonsRopa.Concat(Shop.buttonsJugador), b => Assert.Equal("Equipado", b!.Transform.GetChild(ShopController.MarkerChild).Name));
        Assert.True(Marked(Shop.buttonsRopa[0]!));
        Assert.False(Shop.preciosRopa[0]!.GameObject.ActiveSelf);
        Assert.Equal(1f, Shop.buttonsRopa[0]!.GetComponent<Image>()!.Color.A);
        for (int i = 1; i < 11; i++)
        {
            Assert.False(Marked(Shop.buttonsRopa[i]!));
            Assert.True(Shop.preciosRopa[i]!.GameObject.ActiveSelf);
            Assert.Equal("800", Shop.preciosRopa[i]!.Value);
            Assert.True(Shop.buttonsRopa[i]!.GetComponent<Image>()!.Color.A < 1f);
        }
        Assert.True(Marked(Shop.buttonsJugador[0]!));
        Assert.Equal(new[] { false, true, true }, Shop.preciosJugador.Select(p => p!.GameObject.ActiveSelf));
        Assert.Equal("2000", Shop.preciosJugador[1]!.Value);
        Assert.Same(Kit("Rusia"), Worn());
        Assert.False(Shop.comprar!.ActiveSelf);
    }

    [Theory]
    [InlineData(800, true)]
    [InlineData(799, false)]
    public void BuyingAKitTakesItsPriceOnlyWhenTheBalanceCoversIt(int coins, bool bought)
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.MonedasTotales, coins));
        menu.Open(SceneNames.ShopRopa);

        Press(1);
        Assert.True(Shop.comprar!.ActiveSelf);
        Assert.Same(Kit("Alemania"), Worn());
        Shop.comprar.GetComponent<Button>()!.Click();

        if (bought)
        {
            Assert.True(MenuFixture.Sound.shopMonedas!.IsPlaying);
            Assert.Equal(0, Prefs.GetInt(ProgressKeys.MonedasTotales, -1));
            Assert.Equal("0", Shop.monedasTotalesText!.Value);
            Assert.Equal(new[] { 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, ProgressStore.GetIntArray(ProgressKeys.EquipacionArray));
            Assert.Equal("Alemania", Prefs.GetString(ProgressKeys.Pais));
            Assert.True(Marked(Shop.buttonsRopa[1]!));
            Assert.False(Marked(Shop.buttonsRopa[0]!));
            Assert.False(Shop.preciosRopa[1]!.GameObject.ActiveSelf);
            Assert.False(Shop.comprar.ActiveSelf);
        }
        else
        {
            Assert.True(MenuFixture.Sound.shopError!.IsPlaying);
            Assert.False(MenuFixture.Sound.shopMonedas!.IsPlaying);
            Assert.Equal(799, Prefs.GetInt(ProgressKeys.MonedasTotales));
            Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, ProgressStore.GetIntArray(ProgressKeys.EquipacionArray));
            Assert.False(Prefs.HasKey(ProgressKeys.Pais));
            Assert.True(Marked(Shop.buttonsRopa[0]!));
            Assert.True(Shop.comprar.ActiveSelf);
        }
    }

    /// <summary>
    /// A purchase from an ownership record shorter than the kit list (from another build, or
    /// damaged): the kits it does not reach are for sale, and every refusal plays the error sound
    /// and says why under the buy button, which stays up.
    /// </summary>
    [Theory]
    [InlineData("1,0,0", 800, 9, null)]
    [InlineData("1,0,0", 500, 9, "300 coins short")]
    [InlineData("1,0,0", 0, 10, "800 coins short")]
    [InlineData("1,0,0,0,0,0,0,0,0,0,0", 799, 1, "1 coin short")]
    public void EveryRefusalSaysWhyAndAShortRecordStillSells(string record, int coins, int kit, string? refusal)
    {
        int[] stored = record.Split(',').Select(int.Parse).ToArray();
        using var menu = new MenuFixture(seed: () =>
        {
            Prefs.SetInt(ProgressKeys.MonedasTotales, coins);
            ProgressStore.SetIntArray(ProgressKeys.EquipacionArray, stored);
        });
        menu.Open(SceneNames.ShopRopa);
        Press(kit);
        Assert.True(Shop.comprar!.ActiveSelf);
        Assert.Equal("800 coins", Shop.avisoCompra!.Value);
        Shop.comprar.GetComponent<Button>()!.Click();

        var owned = ProgressStore.GetIntArray(ProgressKeys.EquipacionArray);
        if (refusal == null)
        {
            Assert.True(MenuFixture.Sound.shopMonedas!.IsPlaying);
            Assert.Equal(coins - 800, Prefs.GetInt(ProgressKeys.MonedasTotales, -1));
            Assert.Equal(11, owned.Length);
            Assert.Equal(new[] { 0, kit }, Enumerable.Range(0, owned.Length).Where(i => owned[i] == 1));
            Assert.Equal(Shop.nombrePaises[kit], Prefs.GetString(ProgressKeys.Pais));
            Assert.False(Shop.comprar.ActiveSelf);
        }
        else
        {
            Assert.True(MenuFixture.Sound.shopError!.IsPlaying);
            Assert.False(MenuFixture.Sound.shopMonedas!.IsPlaying);
            Assert.Equal(refusal, Shop.avisoCompra.Value);
            Assert.True(Shop.avisoCompra.GameObject.ActiveInHierarchy);
            Assert.True(Shop.comprar.ActiveSelf);
            Assert.Equal(coins, Prefs.GetInt(ProgressKeys.MonedasTotales, -1));
            Assert.Equal(stored, owned);
            Assert.False(Prefs.HasKey(ProgressKeys.Pais));
            // The next kit looked at shows its price again.
            Press(kit == 1 ? 2 : 1);
            Assert.Equal("800 coins", Shop.avisoCompra.Value);
        }
    }

    [Fact]
    public void AnOwnedKitIsWornAtOnceAndAPreviewIsNotStored()
    {
        using var menu = new MenuFixture(seed: () =>
        {
            ProgressStore.SetIntArray(ProgressKeys.EquipacionArray, new[] { 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0 });
            Prefs.SetString(ProgressKeys.Pais, "Rusia");
        });
        menu.Open(SceneNames.ShopRopa);

        Press(3);
        Assert.False(Shop.comprar!.ActiveSelf);
        Assert.Equal("Brasil", Prefs.GetString(ProgressKeys.Pais));
        Assert.True(Marked(Shop.buttonsRopa[3]!));
        Assert.Same(Kit("Brasil"), Worn());

        // Previewing a kit not owned dresses the models only, and outlines its card; leaving keeps the worn kit.
        Press(6);
        menu.Host.Step();
        Assert.True(Shop.comprar.ActiveSelf);
        Assert.Same(Kit("Francia"), Worn());
        Assert.Equal("Brasil", Prefs.GetString(ProgressKeys.Pais));
        Assert.Equal(new[] { 6 }, Outlined());
        Press(3);
        menu.Host.Step();
        Assert.False(Shop.comprar.ActiveSelf);
        Assert.Empty(Outlined());

        Press(8);
        menu.Host.Script.TapKey(Key.Escape);
        menu.Host.StepFrames(3);
        Assert.Equal(SceneNames.MenuNiveles, SceneManager.ActiveSceneName);
        menu.Open(SceneNames.ShopRopa);
        Assert.Same(Kit("Brasil"), Worn());
        Assert.True(Marked(Shop.buttonsRopa[3]!));
    }

    [Fact]
    public void TheKickerOfALevelWearsTheEquippedKit()
    {
        using (var menu = new MenuFixture())
        {
            menu.Open(SceneNames.GameScene);
            Assert.All(Kicker().SharedMaterials, m => Assert.Same(Kit("Rusia"), m));
        }
        using (var menu = new MenuFixture(seed: () => Prefs.SetString(ProgressKeys.Pais, "Japon")))
        {
            menu.Open(SceneNames.GameScene);
            Assert.All(Kicker().SharedMaterials, m => Assert.Same(Kit("Japon"), m));
            Assert.NotNull(GameObject.Find(ObjectNames.Kicker)!.GetComponent<JugadorMaterialScript>());
        }
    }

    private static int[] Outlined() =>
        MenuFixture.Find<ShopPreview>().outlines.Select((o, i) => (o, i)).Where(x => x.o!.ActiveSelf).Select(x => x.i).ToArray();

    private static BodyMaterials Kicker() => GameObject.Find(ObjectNames.Kicker)!.GetComponent<BodyMaterials>()!;
}
