/*
 * Follows a keeper choice from the button on the settings screen to the store and to
 * KeeperChoice.Level. The chosen button is recognised by its colour and the explanation by the
 * note's text. A level set in GameSettings wins over the stored choice without erasing it.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

/// <summary>The settings screen's choice of keeper: stored, shown chosen, and overridden by the app's setting.</summary>
public sealed class KeeperChoiceTests
{
    private static Color Face(int choice) => MenuFixture.ButtonNamed("Portero" + choice).GetComponent<Image>()!.Color;

    private static string Note => GameObject.Find("NotaPortero")!.GetComponent<Text>()!.Value;

    /// <summary>The one keeper button that wears the chosen face.</summary>
    private static int Chosen()
    {
        var settings = MenuFixture.Find<Settings>();
        // Single throws when no button or more than one wears the chosen face, so each call also
        // checks that the choice is exclusive.
        return Enumerable.Range(0, KeeperDifficulty.Choices.Count).Single(i => Face(i) == settings.keeperChosenFace);
    }

    [Fact]
    public void AChosenKeeperIsStoredAndShownChosenTheNextTimeTheScreenOpens()
    {
        using var menu = new MenuFixture();
        menu.Open(SceneNames.Settings);
        Assert.Equal(0, Chosen());
        Assert.Equal(KeeperDifficulty.Choices[0].Description, Note);
        // Showing the default must not store it; the key appears only after a click.
        Assert.False(Prefs.HasKey(ProgressKeys.Portero));

        MenuFixture.ButtonNamed("Portero2").Click();
        Assert.Equal(2, Prefs.GetInt(ProgressKeys.Portero, -1));
        Assert.Equal(2, Chosen());
        Assert.Equal(KeeperDifficulty.Choices[2].Description, Note);
        Assert.True(MenuFixture.Sound.menuClick!.IsPlaying);

        // Leaving and reopening rebuilds the screen, so the choice shown next has to come from the
        // store.
        MenuFixture.ButtonNamed("Inicio").Click();
        menu.Settle();
        menu.Open(SceneNames.Settings);
        Assert.Equal(2, Chosen());
        Assert.Equal(KeeperDifficulty.Choices[2].Level, KeeperChoice.Level);
    }

    [Fact]
    public void WithTheAppsSettingTheScreenSaysItAndTheChoiceIsKeptForLater()
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetInt(ProgressKeys.Portero, 1));
        // Set before the screen opens, because the note is expected to name the level from the
        // start.
        GameSettings.Current = new GameSettings { KeeperLevel = 13 };
        menu.Open(SceneNames.Settings);
        Assert.Equal(1, Chosen());
        Assert.Contains("TOPBINS_KEEPER_LEVEL=13", Note);

        MenuFixture.ButtonNamed("Portero0").Click();
        // The click is stored as 0 even though the level in force stays at 13.
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Portero, -1));
        Assert.Equal(13, KeeperChoice.Level);
        Assert.Contains("TOPBINS_KEEPER_LEVEL=13", Note);
    }
}
