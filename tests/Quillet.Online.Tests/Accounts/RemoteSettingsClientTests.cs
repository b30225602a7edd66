/*
 * Checks which source RemoteSettingsClient falls back to without a reachable server, and how
 * ConfigResponse converts values. The first test runs a whole fetch and catches the response from
 * FetchCompleted; the second calls Parse directly and needs neither network nor file.
 */
namespace Quillet.Online.Tests;

public sealed class RemoteSettingsClientTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests from reading each other's cache.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "quillet-settings-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public void Dispose()
    {
        http.Dispose();
        // File.Delete does nothing when the file is missing, so cases that wrote no cache need no
        // check.
        File.Delete(cache);
    }

    /// <summary>
    /// Without a server the cache is ignored even if it exists. With an unreachable one the cache
    /// answers, and if there is none the fetch throws, marked here by null.
    /// </summary>
    [Theory]
    [InlineData(false, false, ConfigOrigin.Default)]
    [InlineData(false, true, ConfigOrigin.Default)]
    [InlineData(true, true, ConfigOrigin.Cached)]
    [InlineData(true, false, null)]
    public async Task OriginFollowsWhatCouldBeReached(bool serverConfigured, bool cacheExists, ConfigOrigin? expected)
    {
        if (cacheExists)
        {
            await File.WriteAllTextAsync(cache, """{"assignment_id": "old", "settings": {"gamesBetweenAds": 2}}""");
        }

        // Port 9 (discard) on loopback has no listener: the server cannot be reached.
        Uri? server = serverConfigured ? new Uri("http://127.0.0.1:9/") : null;
        RemoteSettingsClient client = new(() => server, http, () => cache);
        ConfigResponse? result = null;
        client.FetchCompleted += r => result = r;

        Task fetch = client.FetchConfigsAsync();
        if (expected == null)
        {
            await Assert.ThrowsAsync<InvalidOperationException>(() => fetch);
            Assert.Null(result);
            return;
        }

        await fetch;
        Assert.Equal(expected, result!.RequestOrigin);
        // 2 comes from the cache file, while -1 is the fallback passed in, which shows that a
        // default response carries no value for the key.
        Assert.Equal(expected == ConfigOrigin.Cached ? 2 : -1, result.GetInt("gamesBetweenAds", -1));
    }

    /// <summary>
    /// Text "7" is read as a number too, but the number 5 is not turned into text, and 5.5 is no
    /// integer, so both give the fallback.
    /// </summary>
    [Theory]
    [InlineData("""{"k": 5}""", 5, "d", false)]
    [InlineData("""{"k": "7"}""", 7, "7", false)]
    [InlineData("""{"k": 5.5}""", -1, "d", false)]
    [InlineData("""{"k": "text"}""", -1, "text", false)]
    [InlineData("""{"k": true}""", -1, "d", true)]
    [InlineData("""{}""", -1, "d", false)]
    public void TypedReadsFallBackToTheDefaultOnAnotherType(string settings, int asInt, string asText, bool asBool)
    {
        ConfigResponse response = RemoteSettingsClient.Parse("{\"settings\": " + settings + "}", ConfigOrigin.Remote);

        Assert.Equal((asInt, asText, asBool), (response.GetInt("k", -1), response.GetString("k", "d"), response.GetBool("k", false)));
    }
}
