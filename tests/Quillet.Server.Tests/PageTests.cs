/*
 * Requests pages from a running server over real HTTP: three extensionless routes must answer with
 * HTML carrying the expected title, and raw file paths must get 404.
 */
using System.Net;

namespace Quillet.Server.Tests;

public sealed class PageTests
{
    [Theory]
    [InlineData("/help", "How to play Quillet")]
    [InlineData("/privacy", "Quillet privacy policy")]
    [InlineData("/store", "Quillet — rate the game")]
    public async Task TheServerServesTheGamesOwnPages(string path, string title)
    {
        await using ServerHost server = await ServerHost.StartAsync();
        using HttpClient http = new();
        using HttpResponseMessage page = await http.GetAsync(server.Url + path);

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // MediaType leaves out parameters, so a charset after text/html does not matter here.
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<title>{title}</title>", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// HttpClient's Uri collapses dot segments before sending, so the climbing case asks the server
    /// for /rules.json.
    /// </summary>
    [Theory]
    [InlineData("/help.html")]
    [InlineData("/pages/privacy.html")]
    [InlineData("/help/../rules.json")]
    public async Task NothingElseOfTheFolderIsServed(string path)
    {
        await using ServerHost server = await ServerHost.StartAsync();
        using HttpClient http = new();
        using HttpResponseMessage page = await http.GetAsync(server.Url + path);

        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
    }
}
