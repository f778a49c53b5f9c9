/*
 * Checks that the child positions in the shared index constants still lead to the objects expected
 * of them in a level built by the fixture. The test walks down from the end panel and the score
 * bar by index, collects the transforms it reaches, then compares their names and looks for the
 * components the results need. Moving or inserting a child in the interface without changing the
 * constants fails here.
 */
using TopBins.Platform;
using C = TopBins.Game.LevelCanvasChildren;

namespace TopBins.Game.Tests.Scenes;

/// <summary>The level's interface puts every child the results code reaches by index where it looks.</summary>
public sealed class InterfacePartTests
{
    [Fact]
    public void TheIndexedChildrenAreTheOnesTheResultsCodeMeans()
    {
        using var game = new GameSceneFixture();
        // Looked up among inactive objects as well, so the test need not finish a level to have
        // the panel shown.
        var end = GameObject.FindIncludingInactive(ObjectNames.PanelFinJuego)!.Transform;
        var row = end.GetChild(C.StarRow);
        var balance = end.GetChild(C.CoinGroup).GetChild(C.Balance);
        var bar = GameObject.Find(ObjectNames.BarraPuntuacion)!.Transform;

        // The index lookups run while this array is built, so an index with no child behind it
        // fails here, before any name is compared.
        var expected = new (Transform child, string name)[]
        {
            (row, "Estrellas"),
            (row.GetChild(C.Star1), "Estrella1"),
            (row.GetChild(C.Star2), "Estrella2"),
            (row.GetChild(C.Star3), "Estrella3"),
            (row.GetChild(C.LevelTitle), "Nivel"),
            (row.GetChild(C.RetryButton), "Reintentar"),
            (row.GetChild(C.MenuButton), "Menu"),
            (row.GetChild(C.NextButton), "Siguiente"),
            (end.GetChild(C.CoinGroup), "Monedas"),
            (balance, "Saldo"),
            (balance.GetChild(C.Payment), "Pago"),
            (bar.GetChild(C.BarFirstMarker), "Marcador4"),
            (bar.GetChild(C.BarFirstMarker + 1), "Marcador7"),
            (bar.GetChild(C.BarFirstMarker + 2), "Marcador10"),
            (bar.GetChild(C.BarFirstMarker).GetChild(C.MarkerStar), "Estrella"),
        };
        // Goes through all the pairs before failing, so one shifted child shows up together with
        // the neighbours it displaced.
        Assert.All(expected, e => Assert.Equal(e.name, e.child.Name));
        // The next-level button calls the results' own handler; stars are images, the title and balance texts.
        Assert.NotNull(row.GetChild(C.NextButton).GameObject.GetComponent<Button>());
        Assert.All(new[] { C.Star1, C.Star2, C.Star3 }, i => Assert.NotNull(row.GetChild(i).GameObject.GetComponent<Image>()));
        Assert.NotNull(row.GetChild(C.LevelTitle).GameObject.GetComponent<Text>());
        Assert.NotNull(balance.GameObject.GetComponent<Text>());
    }
}
