namespace TopBins.Platform.Tests.Core;

public sealed class LogMarkupTests
{
    private const string E = "\u001b[";

    [Theory]
    [InlineData("<color=#c3ff44>Place GK Pos = (1.00, 0.00, -0.50)</color>", "Place GK Pos = (1.00, 0.00, -0.50)", E + "38;2;195;255;68mPlace GK Pos = (1.00, 0.00, -0.50)" + E + "39m" + E + "0m")]
    [InlineData("no markup at all", "no markup at all", "no markup at all")]
    [InlineData("a <b>bold</b> and <i>slanted</i> word", "a bold and slanted word", "a " + E + "1mbold" + E + "22m and " + E + "3mslanted" + E + "23m word" + E + "0m")]
    // A nested colour gives the outer one back when it closes; #rgb and #rrggbbaa are colours too.
    [InlineData("<color=#f00>red <color=#00ff0080>green</color> red</color>", "red green red", E + "38;2;255;0;0mred " + E + "38;2;0;255;0mgreen" + E + "38;2;255;0;0m red" + E + "39m" + E + "0m")]
    // Left open at the end of the line: the colour does not run into the next line.
    [InlineData("<color=#000000>open", "open", E + "38;2;0;0;0mopen" + E + "0m")]
    // What is not markup stays as written.
    [InlineData("x < y and <color=red>z</color> <tag>", "x < y and <color=red>z <tag>", "x < y and <color=red>z" + E + "39m <tag>" + E + "0m")]
    [InlineData("<b=1>kept</b>", "<b=1>kept", "<b=1>kept" + E + "22m" + E + "0m")]
    public void MarkupBecomesTerminalColourOrIsTakenOut(string text, string plain, string ansi)
    {
        Assert.Equal(plain, LogMarkup.ToPlain(text));
        Assert.Equal(ansi, LogMarkup.ToAnsi(text));
    }

    [Fact]
    public void DebugLinesAreKeptWithTheirExactTexts()
    {
        var sink = new LogSink();
        sink.Debug("<color=#c3ff44>Place GK Pos = (0.00, 0.00, 0.00)</color>");
        sink.Info("shown");
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Info }, sink.Entries.Select(e => e.Level));
        Assert.Equal("<color=#c3ff44>Place GK Pos = (0.00, 0.00, 0.00)</color>", sink.Texts[0]);
        Assert.True(LogLevel.Debug < LogLevel.Info && LogLevel.Info < LogLevel.Error);
    }
}
