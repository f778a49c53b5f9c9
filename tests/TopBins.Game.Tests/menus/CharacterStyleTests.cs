/*
 * Checks that the character on the splash screen wears the hair, skin and outfit stored in Prefs.
 * Each test seeds the store through MenuFixture, opens the screen and compares the visible hair
 * objects and the materials in use with the script's own lists.
 */
using TopBins.Game.Content;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

public sealed class CharacterStyleTests
{
    /// <summary>
    /// Hair numbers do not run in step with the names: 0 is pelo1, 1 shows no hair, and 2 to 4
    /// match pelo2 to pelo4. An unknown number such as 9 also shows none.
    /// </summary>
    [Theory]
    [InlineData(0, "pelo1")]
    [InlineData(1, null)]
    [InlineData(2, "pelo2")]
    [InlineData(3, "pelo3")]
    [InlineData(4, "pelo4")]
    [InlineData(9, null)]
    public void TheStoredStyleShowsOneHairStyleAndTheStoredSkinAndOutfit(int hair, string? shown)
    {
        using var menu = new MenuFixture(seed: () =>
        {
            Prefs.SetInt(ProgressKeys.HairActual, hair);
            Prefs.SetInt(ProgressKeys.SkinActual, 4);
            Prefs.SetInt(ProgressKeys.RopaActual, 2);
        });
        menu.Open(SceneNames.Splash);
        var style = MenuFixture.Find<PersonajeEstiloScript>();

        // All four are filtered, so two styles visible at once would fail as well.
        var visible = new[] { style.pelo1, style.pelo2, style.pelo3, style.pelo4 }.Where(h => h!.ActiveSelf).Select(h => h!.Name);
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, visible);
        var skin = style.Skin!.GetComponent<BodyMaterials>()!;
        // The very same material object is expected, not one that looks alike.
        Assert.Same(style.skinMaterials[4], skin.SharedMaterials[0]);
        Assert.True(skin.PartsWearing(0) >= 10);
        Assert.Same(style.ropaMaterials[2], style.Camiseta!.GetComponent<BodyMaterials>()!.SharedMaterials[0]);
    }

    [Fact]
    public void AFreshStoreGivesTheFirstSkinOutfitAndHairAndIndicesPastTheListsKeepTheScenes()
    {
        using (var menu = new MenuFixture())
        {
            menu.Open(SceneNames.Splash);
            var style = MenuFixture.Find<PersonajeEstiloScript>();
            Assert.True(style.pelo1!.ActiveSelf);
            Assert.Same(style.skinMaterials[0], style.Skin!.GetComponent<BodyMaterials>()!.SharedMaterials[0]);
            Assert.Same(style.ropaMaterials[0], style.Camiseta!.GetComponent<BodyMaterials>()!.SharedMaterials[0]);
        }
        // The first fixture is disposed before this one is made, so the index 99 meets a new menu
        // and must leave the first outfit on.
        using (var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.RopaActual, 99)))
        {
            menu.Open(SceneNames.Splash);
            var style = MenuFixture.Find<PersonajeEstiloScript>();
            Assert.Same(style.ropaMaterials[0], style.Camiseta!.GetComponent<BodyMaterials>()!.SharedMaterials[0]);
        }
    }
}
