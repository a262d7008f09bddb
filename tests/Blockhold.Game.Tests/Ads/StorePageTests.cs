/*
 * Checks how an application identifier becomes a store page address and which store addresses are
 * refused, using the default address for the first theory and a headless host with a recording
 * opener for the second.
 */
using Blockhold.Engine.Platform;
using Blockhold.Game.Ads;

namespace Blockhold.Game.Tests.Ads;

public class StorePageTests
{
    private const string Store = AdsSettings.DefaultStoreAppPageAddress;

    /// <summary>
    /// Reserved characters are percent-escaped, so "a&amp;b=c" becomes "a%26b%3Dc" and cannot start
    /// a second query parameter. Null gives the same address as an empty identifier, not a null
    /// address.
    /// </summary>
    [Theory]
    [InlineData("com.blockhold.harbour", "com.blockhold.harbour")]
    [InlineData("a&b=c", "a%26b%3Dc")]
    [InlineData("my app", "my%20app")]
    [InlineData("../../etc/passwd", "..%2F..%2Fetc%2Fpasswd")]
    [InlineData("--help", "--help")]
    [InlineData("x#frag?y", "x%23frag%3Fy")]
    [InlineData("é\n", "%C3%A9%0A")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_identifier_stays_inside_the_query_value_of_an_https_address(string? id, string escaped)
    {
        string? address = StorePage.AddressFor(Store, id);

        Assert.Equal(Store + escaped, address);
        // Parsing the address again shows that "../" or "#" in an identifier moved neither the
        // path nor the end of the query.
        var uri = new Uri(address!);
        Assert.Equal(("https", "store.blockhold.example", "/store/apps/details"), (uri.Scheme, uri.Host, uri.AbsolutePath));
        Assert.Equal("?id=" + escaped, uri.Query);
        Assert.True(LinkOpener.IsSafe(address), $"the page of '{id}' must be an address the opener accepts");
    }

    [Theory]
    [InlineData("http://store.blockhold.example/store/apps/details?id=")]
    [InlineData("file:///store?id=")]
    [InlineData("--help ")]
    [InlineData("")]
    public void A_store_address_that_is_not_https_opens_nothing(string store)
    {
        var host = new HeadlessHost();
        var opener = new HeadlessUrlOpener();
        host.Runtime.Service<LinkOpener>().Opener = opener;
        host.Runtime.Assets.Get<AdsSettings>().StoreAppPageAddress = store;

        Assert.Null(StorePage.AddressFor(store, "com.blockhold.game"));
        Assert.False(StorePage.Open(host.Runtime, "com.blockhold.game"));
        Assert.Empty(opener.Opened);
        // The two calls together leave exactly one log line, so a refusal is reported but not
        // repeated.
        Assert.Single(host.LogLines);
    }
}
