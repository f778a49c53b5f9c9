using System.Numerics;
using TopBins.Game.Tests.Menus;
using TopBins.Platform;

namespace TopBins.Game.Tests.Scores;

/// <summary>The settings screen's nickname field, pressed and typed into as a player does, and the default name.</summary>
public sealed class NicknameFieldTests
{
    private static Vector2 CenterOf(GameObject obj) => obj.GetComponent<UiRect>()!.ScreenRect.Center;

    public static TheoryData<string, string, string> Typing() => new()
    {
        // what is typed after the field opens on "Player ab12" ('\b' a backspace), how it ends, what is stored
        { "\b\b\b\b\b\b\b\b\b\b\bMessi_10", "enter", "Messi_10" },
        { "\b\b\b\b\b\b\b\b\b\b\bAna María-9", "click away", "Ana María-9" },
        // Characters a nickname cannot hold are not taken; the rest are.
        { "\b\b\b\b\b\b\b\b\b\b\ba!b@c#.d/é\t", "enter", "abcdé" },
        // Sixteen at most: the rest of the typing is not taken.
        { "\b\b\b\b\b\b\b\b\b\b\bABCDEFGHIJKLMNOPQRSTU", "enter", "ABCDEFGHIJKLMNOP" },
        { "\b\b", "enter", "Player ab" },
        // Emptied, or only spaces: nothing is kept, the name stays.
        { "\b\b\b\b\b\b\b\b\b\b\b\b\b", "enter", "Player ab12" },
        { "\b\b\b\b\b\b\b\b\b\b\b   ", "enter", "Player ab12" },
        // Spaces at the ends are trimmed away.
        { "\b\b\b\b\b\b\b\b\b\b\b  Kun  ", "click away", "Kun" },
        // Escape gives the edit up.
        { "\b\b\b\b\bZZ", "escape", "Player ab12" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void TheFieldTakesWhatANicknameMayHoldAndKeepsItOnEnterOrAPressElsewhere(string typed, string end, string stored)
    {
        using var menu = new MenuFixture(seed: () => Prefs.SetString(ProgressKeys.Nickname, "Player ab12"));
        menu.Open(SceneNames.Settings);
        var field = MenuFixture.Find<NicknameField>();
        Assert.Equal("Player ab12", field.text!.Value);

        menu.Host.Script.Click(CenterOf(field.GameObject));
        menu.Host.StepFrames(2);
        Assert.True(field.Editing);
        Assert.Equal("Player ab12" + NicknameField.Caret, field.text.Value);
        menu.Host.Script.Type(typed);
        menu.Host.StepFrames(2);
        switch (end)
        {
            case "enter": menu.Host.Script.TapKey(Key.Enter); break;
            case "escape": menu.Host.Script.TapKey(Key.Escape); break;
            default: menu.Host.Script.Click(new Vector2(640, 40)); break;
        }
        menu.Host.StepFrames(3);

        Assert.False(field.Editing);
        Assert.Equal(stored, Prefs.GetString(ProgressKeys.Nickname));
        Assert.Equal(stored, field.text.Value);
        // Escape ended the edit only: the settings screen stays.
        Assert.Equal(SceneNames.Settings, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheDefaultIsPlayerAndARandomTagMadeOnceAndKept()
    {
        string first;
        using (var menu = new MenuFixture())
        {
            first = Nickname.Current;
            Assert.Matches("^Player [a-z0-9]{4}$", first);
            Assert.Equal(first, Prefs.GetString(ProgressKeys.Nickname));
        }
        using (new HeadlessHost())
            Assert.Equal(first, Nickname.Current);
        // A stored name that is not one (edited by hand) gives way to a new default.
        Prefs.SetString(ProgressKeys.Nickname, "<script>");
        Assert.Matches("^Player [a-z0-9]{4}$", Nickname.Current);
    }
}
