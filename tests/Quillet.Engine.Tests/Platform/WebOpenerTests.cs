/*
 * Checks which addresses the opener hands to the desktop and in what form. A temporary tree holds
 * an assets folder with help pages, and beside it files that must stay out of reach. The launcher
 * is replaced by a delegate that records the ProcessStartInfo, so no program is started and a test
 * can inspect what would have been. xUnit builds a new instance for each case, so the tree and the
 * record start fresh each time.
 */
using System.Diagnostics;

namespace Quillet.Engine.Tests;

public sealed class WebOpenerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quillet-opener-").FullName;
    private readonly string assets;
    private readonly List<ProcessStartInfo> started = [];

    public WebOpenerTests()
    {
        assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "help"));
        File.WriteAllText(Path.Combine(assets, "help", "rules.html"), "<p>rules</p>");
        File.WriteAllText(Path.Combine(assets, "help", "a b.html"), "<p>spaces</p>");
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        // The sibling's name begins with "assets", so comparing paths as plain text without a
        // separator would take it for part of the assets folder.
        Directory.CreateDirectory(Path.Combine(root, "assets-other"));
        File.WriteAllText(Path.Combine(root, "assets-other", "x.html"), "sibling");
        // The link lies inside the assets folder but its target does not, so the location of the
        // link alone cannot decide.
        File.CreateSymbolicLink(Path.Combine(assets, "help", "link.txt"), Path.Combine(root, "secret.txt"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Returning true tells the opener that the process started.
    /// </summary>
    private WebOpener Opener(WebOpener.PlatformKind platform = WebOpener.PlatformKind.Linux) =>
        new(assets, info =>
        {
            started.Add(info);
            return true;
        }, platform);

    /// <summary>
    /// Parts are joined to the root and not to the assets folder, so that cases can name files
    /// outside it. AbsoluteUri escapes characters such as the space in "a b.html".
    /// </summary>
    private string FileUri(params string[] parts) => new Uri(Path.Combine([root, .. parts])).AbsoluteUri;

    /// <summary>
    /// Scheme and host come out in lower case while the path keeps its case, as "/Store" shows.
    /// </summary>
    [Theory]
    [InlineData("https://quillet.example/help", "https://quillet.example/help")]
    [InlineData("http://quillet.example/privacy?lang=en#top", "http://quillet.example/privacy?lang=en#top")]
    [InlineData("HTTPS://Quillet.Example/Store", "https://quillet.example/Store")]
    [InlineData("https://quillet.example/a;rm%20-rf%20~", "https://quillet.example/a;rm%20-rf%20~")]
    public void Web_addresses_go_to_the_opener_as_one_argument(string address, string expected)
    {
        Assert.True(Opener().Open(address));
        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // One entry in ArgumentList, with Arguments empty and no shell, means that a semicolon or
        // an escaped space in the address cannot split it into more arguments or commands.
        Assert.Equal([expected], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    /// <summary>
    /// The cases cover blank text, a missing scheme, schemes other than web ones, raw spaces, line
    /// breaks or quotes, a file address that names a server, and a web address without a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("quillet.example/help")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://quillet.example/file")]
    [InlineData("steam://run/1")]
    [InlineData("https://quillet.example/a b")]
    [InlineData("https://quillet.example/\nx")]
    [InlineData("https://quillet.example/\"; rm -rf ~")]
    [InlineData("file://server/share/rules.html")]
    [InlineData("https://")]
    public void Other_addresses_are_refused_and_nothing_is_started(string address)
    {
        Assert.False(Opener().Open(address));
        Assert.Empty(started);
    }

    /// <summary>
    /// A file must exist, be a file and lie in the assets folder once links are followed; the
    /// folder itself is refused too.
    /// </summary>
    [Theory]
    [InlineData(true, "assets", "help", "rules.html")]
    [InlineData(true, "assets", "help", "a b.html")]
    [InlineData(false, "secret.txt")]
    [InlineData(false, "assets", "help", "..", "..", "secret.txt")]
    [InlineData(false, "assets-other", "x.html")]
    [InlineData(false, "assets", "help", "missing.html")]
    [InlineData(false, "assets", "help", "link.txt")]
    [InlineData(false, "assets")]
    public void File_addresses_open_only_inside_the_assets_folder(bool opened, params string[] parts)
    {
        Assert.Equal(opened, Opener().Open(FileUri(parts)));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (opened)
        {
            string argument = Assert.Single(started[0].ArgumentList);
            Assert.StartsWith("file:///", argument, StringComparison.Ordinal);
            // The space must still be escaped when it reaches the launcher.
            Assert.DoesNotContain(' ', argument);
        }
    }

    /// <summary>
    /// On Linux and macOS a helper program gets the address as its argument. On Windows the address
    /// itself is the file name and the shell picks the program for it.
    /// </summary>
    [Theory]
    [InlineData(WebOpener.PlatformKind.Linux, "xdg-open", false)]
    [InlineData(WebOpener.PlatformKind.MacOS, "open", false)]
    [InlineData(WebOpener.PlatformKind.Windows, "https://quillet.example/help", true)]
    public void Each_desktop_uses_its_own_opener(WebOpener.PlatformKind platform, string fileName, bool shell)
    {
        Assert.True(Opener(platform).Open("https://quillet.example/help"));
        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal(fileName, info.FileName);
        Assert.Equal(shell, info.UseShellExecute);
    }

    [Fact]
    public void An_opener_that_fails_to_start_is_reported_as_a_failure()
    {
        // A launcher can fail in two ways, by throwing or by returning false. Open must turn both
        // into false and let no exception through.
        var opener = new WebOpener(assets, _ => throw new System.ComponentModel.Win32Exception("xdg-open not found"), WebOpener.PlatformKind.Linux);
        Assert.False(opener.Open("https://quillet.example/help"));
        Assert.False(new WebOpener(assets, _ => false).Open("https://quillet.example/help"));
    }
}
