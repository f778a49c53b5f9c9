/*
 * Checks the language of the screens at two points: the switch in the settings, and a level
 * running in Spanish with a store that cannot be written. Texts are collected from the whole
 * scene, so a test can assert both that the new wording is there and that the old one is gone.
 */
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

/// <summary>The settings screen's language switch: it names the language spoken, stores the other one and redraws the screen in it.</summary>
public sealed class LanguageSwitchTests
{
    /// <summary>
    /// Inactive texts are included, so wording on hidden panels is checked too.
    /// </summary>
    private static string[] Shown() => GameObject.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Value).ToArray();

    private static string SwitchCaption() => MenuFixture.ButtonNamed("BotonIdioma").GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// The caption names the current language, while the stored code is that of the other one: a
    /// device on C.UTF-8 starts in English, and the click stores es.
    /// </summary>
    [Theory]
    [InlineData("C.UTF-8", "ENGLISH", "SETTINGS", "ESPAÑOL", "AJUSTES", "es", "JUGAR")]
    [InlineData("es_ES.UTF-8", "ESPAÑOL", "AJUSTES", "ENGLISH", "SETTINGS", "en", "PLAY")]
    public void TheSwitchStoresTheOtherLanguageAndTheScreensSpeakIt(string device, string before, string title, string after, string newTitle, string stored, string play)
    {
        // Only LANG is answered, so the test does not depend on the language of the machine it
        // runs on.
        using var menu = new MenuFixture(seed: () => DeviceBridge.UseEnvironment(name => name == "LANG" ? device : null));
        menu.Open(SceneNames.Settings);
        Assert.Equal(before, SwitchCaption());
        Assert.Contains(title, Shown());

        MenuFixture.ButtonNamed("BotonIdioma").Click();
        Assert.True(MenuFixture.Sound.menuClick!.IsPlaying);
        // The screen is redrawn over some frames, so its texts may be read only after settling.
        menu.Settle();

        Assert.Equal(SceneNames.Settings, SceneManager.ActiveSceneName);
        Assert.Equal(stored, Prefs.GetString(ProgressKeys.Idioma, ProgressKeys.IdiomaDefault));
        Assert.Equal(after, SwitchCaption());
        Assert.Contains(newTitle, Shown());
        Assert.DoesNotContain(title, Shown());
        // The choice holds on the other screens, and over the device's own language.
        MenuFixture.ButtonNamed("Inicio").Click();
        menu.Settle();
        Assert.Equal(play, MenuFixture.ButtonNamed("Jugar").GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void TheLevelAndItsSaveStripSpeakSpanish()
    {
        // A folder where the file belongs: every write fails, and the strip says so.
        string folder = Path.Combine(Path.GetTempPath(), "topbins-lang-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "prefs.json");
        // This creates a directory at the file's own path, not just its parent, which makes
        // writing the file impossible.
        Directory.CreateDirectory(path);
        try
        {
            // The store is pointed at the blocked path before any value is set, so the writes
            // below run into the failure.
            Prefs.UseFile(path);
            using var host = new HeadlessHost(1280, 720);
            // The values still hold in memory although they cannot be saved, which is why the
            // level comes up as NIVEL 7.
            Prefs.SetString(ProgressKeys.Idioma, GameTexts.SpanishCode);
            Prefs.SetInt(ProgressKeys.NivelTotal, 7);
            Prefs.SetInt(ProgressKeys.Nivel, 7);
            Prefs.SetInt(ProgressKeys.Publicidad, 1);
            TopBins.Game.Scenes.GameScenes.RegisterAll();
            host.LoadScene(SceneNames.GameScene);
            host.StepFrames(2);

            Assert.Contains("NIVEL 7", Shown());
            Assert.Contains("PUNTOS", Shown());
            Assert.Contains("MENÚ", Shown());
            Assert.DoesNotContain(Shown(), t => t.StartsWith("LEVEL", StringComparison.Ordinal));
            var strip = GameObject.Find("AvisoGuardado")!;
            Assert.Equal("No se puede guardar el progreso: no se puede escribir el archivo (hay una carpeta en su sitio).",
                strip.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value);
        }
        finally
        {
            // An IOException during the cleanup is swallowed so that it does not hide the result
            // of the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
