/*
 * Checks that QueryText.Encode escapes what a request line cannot carry, and that Uri then keeps
 * the result as it is, without escaping it twice.
 */
namespace TopBins.Platform.Tests.Net;

public sealed class QueryTextTests
{
    /// <summary>
    /// Other alphabets are escaped as their UTF-8 bytes, so "ó" becomes %C3%B3. A literal % becomes
    /// %25, and a line break becomes %0D%0A, so it cannot end the request line.
    /// </summary>
    [Theory]
    [InlineData("ES", "ES")]
    [InlineData("es-419", "es-419")]
    [InlineData("1.0.3", "1.0.3")]
    [InlineData("", "")]
    [InlineData("versión 2", "versi%C3%B3n%202")]
    [InlineData("ελ", "%CE%B5%CE%BB")]
    [InlineData("100%#top", "100%25%23top")]
    [InlineData("a\"<b>[c]\\{|}^`", "a%22%3Cb%3E%5Bc%5D%5C%7B%7C%7D%5E%60")]
    [InlineData("line\r\nHost: x", "line%0D%0AHost:%20x")]
    [InlineData("⚽\U0001F600", "%E2%9A%BD%F0%9F%98%80")]
    public void CharactersThatCannotStandInARequestLineAreEscapedAndTheRestPassAsTheyAre(string value, string encoded)
    {
        Assert.Equal(encoded, QueryText.Encode(value));
        Assert.True(Uri.TryCreate("http://127.0.0.1/get_app_cliente?version=" + encoded, UriKind.Absolute, out var uri));
        Assert.Equal("?version=" + encoded, uri!.Query);
    }

    /// <summary>
    /// The replacement character U+FFFD is EF BF BD in UTF-8; the "x" after it is kept.
    /// </summary>
    [Fact]
    public void ALoneSurrogateBecomesTheReplacementCharacter() =>
        // Built here: attribute arguments cannot carry half a surrogate pair.
        Assert.Equal("%EF%BF%BDx", QueryText.Encode(new string(['\uD800', 'x'])));
}
