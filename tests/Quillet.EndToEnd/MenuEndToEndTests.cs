/*
 * Plays scripts of timed taps into a real game process and judges the result from outside: exit
 * code, log, screenshot pixels, the stored `preferences.json` and, for accounts, a live server.
 * Tap points are in 1080×1920 canvas units while screenshots are half that size, so pixels are
 * read through `At`. Runs on the same `GameProcess` share its folder, which is how a second run
 * sees what the first one stored. The waits in the scripts leave time for animations, so slower
 * animations need longer waits here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillet.Cloud;
using Quillet.Online;

namespace Quillet.EndToEnd;

/// <summary>The main menu in a real window: the splash, the box and its screens, accounts on a real server, options kept.</summary>
public sealed partial class MenuEndToEndTests
{
    // Screen points (1080×1920) of the front tiles, the card's back button and the account screen's tiles.
    private const string NewGameTile = "310 780";
    private const string ChallengesTile = "310 1020";
    private const string OptionsTile = "310 1260";
    private const string DailyTile = "770 900";
    private const string AccountTile = "770 1260";
    private const string BackButton = "210 460";
    /// <summary>
    /// Tapped twice in the account test: first to open the form, and after the sign-up to log out
    /// again.
    /// </summary>
    private const string LoginTile = "540 910";

    // The account form.
    private const string SignUpTab = "755 490";
    private const string UserNameField = "540 682";
    private const string PasswordField = "540 862";
    private const string DisplayNameField = "540 1042";
    private const string SubmitButton = "540 1300";

    // Canvas points map to the 540×960 window at half scale.
    private static (byte R, byte G, byte B) At(PngImage png, float canvasX, float canvasY) => png[(int)(canvasX / 2f), (int)(canvasY / 2f)];

    /// <summary>Cream of a submenu's card (not the walnut of the closed box).</summary>
    private static bool IsCard((byte R, byte G, byte B) c) => c.R > 200 && c.G > 190 && c.B > 150;

    /// <summary>
    /// Red must stay under 200 and the channels must fall strictly from red to blue, so neither the
    /// card's cream nor a neutral grey passes.
    /// </summary>
    private static bool IsWalnut((byte R, byte G, byte B) c) => c.R is > 50 and < 200 && c.G < c.R && c.B < c.G;

    // A point on the right half of the box front, below the tiles, in the bottom corner of a submenu's card when the box is open.
    private const float ProbeX = 930f;
    /// <summary>
    /// With `ProbeX` this reads pixel (465, 770) of a screenshot. One point serves for both states:
    /// walnut means closed, cream means open.
    /// </summary>
    private const float ProbeY = 1540f;

    /// <summary>
    /// One run visits all five screens in turn. Each is photographed open and again after the back
    /// button, so a box that fails to close is reported under the screen that caused it.
    /// </summary>
    [Fact]
    public void AFreshStartShowsTheSplashThenTheBoxAndEveryScreenOpensAndClosesWithTheMouse()
    {
        using GameProcess game = new();
        // Used both when writing the script and when loading the pictures, so the two paths cannot
        // drift apart.
        string Shot(string name) => Path.Combine(game.Folder, name + ".png");
        (string Name, string Tile)[] screens = [("setup", NewGameTile), ("challenges", ChallengesTile), ("options", OptionsTile), ("daily", DailyTile), ("account", AccountTile)];
        // The splash is taken at 1.5 seconds and the front 3.6 seconds later, when the opening
        // animation should be over.
        List<string> lines = ["wait 1.5", $"screenshot {Shot("splash")}", "wait 3.6", $"screenshot {Shot("front")}"];
        foreach ((string name, string tile) in screens)
        {
            lines.AddRange([$"tap {tile}", "wait 1", $"screenshot {Shot(name)}", $"tap {BackButton}", "wait 1", $"screenshot {Shot(name + "-closed")}"]);
        }

        lines.Add("quit");
        GameResult result = game.Run(["--script", game.WriteScript([.. lines])], TimeSpan.FromSeconds(120));

        Assert.False(result.TimedOut, result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Quillet starting with scene MainMenu.", result.Log, StringComparison.Ordinal);
        Assert.Contains("Running initial animations.", result.Log, StringComparison.Ordinal);

        // The splash: its dice on the table; then the box with its title and tiles.
        PngImage splash = PngImage.Load(Shot("splash"));
        // Canvas x is 540 - 315 = 225, which halves and truncates to pixel (112, 350).
        Assert.True(IsCard(At(splash, 540 - 315, 700)), $"a splash die at the top: {At(splash, 225, 700)}");
        PngImage front = PngImage.Load(Shot("front"));
        Assert.True(IsWalnut(At(front, ProbeX, ProbeY)), $"the closed box's front below the tiles: {At(front, ProbeX, ProbeY)}");

        foreach ((string name, _) in screens)
        {
            PngImage open = PngImage.Load(Shot(name));
            Assert.True(IsCard(At(open, ProbeX, ProbeY)), $"{name}: the screen's card fills the open box: {At(open, ProbeX, ProbeY)}");
            PngImage closed = PngImage.Load(Shot(name + "-closed"));
            Assert.True(IsWalnut(At(closed, ProbeX, ProbeY)), $"{name}: the box closed again: {At(closed, ProbeX, ProbeY)}");
        }

        using JsonDocument preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "data", "preferences.json")));
        // Exactly 1 shows both that the start was counted and that the run began without stored
        // preferences.
        Assert.Equal(1, StoredInt(preferences, "MAIN_MENU_START_COUNT"));
    }

    /// <summary>
    /// Two runs on one data folder: the first drags the knob and is judged by the stored value, the
    /// second touches nothing, so its knob can only stand where the stored value puts it.
    /// </summary>
    [Fact]
    public void TheVolumeSetInTheOptionsIsThereAtTheNextStart()
    {
        using GameProcess game = new();
        // The track starts at 180 and is 720 wide, so a fifth lies at 180 + 144 = 324 and the
        // middle at 540. The drag goes through 430 on its way, and the short wait follows the
        // release before quitting.
        string first = game.WriteScript("wait 4.6", $"tap {OptionsTile}", "wait 1", "# the knob from the middle to a fifth of the track", "down 540 770", "move 430 770", "move 324 770", "up 324 770", "wait 0.3", "quit");
        GameResult set = game.Run(["--script", first], TimeSpan.FromSeconds(90), screenshot: false);
        Assert.Equal(0, set.ExitCode);
        using (JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "data", "preferences.json"))))
        {
            // A tolerance around 0.2, since the value comes from a pointer position.
            Assert.InRange(StoredFloat(stored, "AUDIO_LEVEL"), 0.15f, 0.25f);
        }

        string again = game.WriteScript("wait 4.6", $"tap {OptionsTile}", "wait 1", "quit");
        GameResult next = game.Run(["--script", again], TimeSpan.FromSeconds(90));
        Assert.Equal(0, next.ExitCode);
        PngImage png = PngImage.Load(next.ScreenshotPath!);
        // The knob (cream) sits a fifth along the track; the track beyond it is dark walnut.
        Assert.True(IsCard(At(png, 180 + (720 * 0.2f), 770)), $"knob at a fifth: {At(png, 324, 770)}");
        // Without this a picture that is cream all along the track would pass the check above.
        Assert.False(IsCard(At(png, 540, 770)), $"no knob in the middle: {At(png, 540, 770)}");
    }

    /// <summary>
    /// Signs up through the form, logs out, then confirms the account by three routes: the game's
    /// log, the database and a direct login.
    /// </summary>
    [Fact]
    public async Task AnAccountMadeInTheMenuIsOnTheServerAndLoggingOutLeavesAGuest()
    {
        // Holds the server's and the reader's data. The server is declared before the game, so on
        // leaving the test the game is disposed first and does not outlive its server.
        string folder = Path.Combine(Path.GetTempPath(), "quillet-menu-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using LocalServer server = await LocalServer.StartAsync(folder);
        using GameProcess game = new();
        // Eight random hex digits keep the name different on each run.
        string user = "ada" + Guid.NewGuid().ToString("N")[..8];
        const string Password = "correct horse";
        string signedUp = Path.Combine(game.Folder, "signed-up.png");
        string form = Path.Combine(game.Folder, "form.png");
        string script = game.WriteScript(
            "wait 5",
            $"tap {AccountTile}",
            "wait 1.2",
            $"tap {LoginTile}",
            "wait 1",
            $"tap {SignUpTab}",
            "wait 0.3",
            $"tap {UserNameField}",
            "wait 0.1",
            $"text {user}",
            "wait 0.1",
            $"tap {PasswordField}",
            "wait 0.1",
            $"text {Password}",
            "wait 0.1",
            $"tap {DisplayNameField}",
            "wait 0.1",
            "text Ada Lovelace",
            "wait 0.3",
            $"screenshot {form}",
            $"tap {SubmitButton}",
            "wait 4",
            $"screenshot {signedUp}",
            $"tap {LoginTile}",
            "wait 4",
            "quit");

        GameResult result = game.Run(["--database-url", server.Url, "--script", script], TimeSpan.FromSeconds(120));

        Assert.False(result.TimedOut, result.Output);
        Assert.Equal(0, result.ExitCode);
        // The account id is known only to the server and the game, so it is taken from the log and
        // used for the lookups below.
        Match account = AccountLogin().Match(result.Log);
        Assert.True(account.Success, result.Log);
        string id = account.Groups["id"].Value;
        Assert.Equal("Ada Lovelace", account.Groups["name"].Value);
        // `IndexOf` gives -1 when the line is missing. The guest line is then searched for only
        // after this position, because one written before the sign-up would prove nothing about
        // logging out.
        int signedIn = result.Log.IndexOf("Refreshing account menu. Logged in = True. Guest = False.", StringComparison.Ordinal);
        Assert.True(signedIn > 0, "the account screen showed the account");
        Assert.Contains("Refreshing account menu. Logged in = True. Guest = True.", result.Log[signedIn..], StringComparison.Ordinal);
        // The typed password must not end up in the log.
        Assert.DoesNotContain(Password, result.Log, StringComparison.Ordinal);

        // The player's folder on the server carries the display name.
        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = server.Url, DataFolder = Path.Combine(folder, "reader") });
        // A separate client with its own data folder does the reading, so the name cannot come
        // from anything the game kept locally.
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot name = await reader.Database.GetReference("users").Child(id).Child("user_name").GetValueAsync();
        Assert.Equal("Ada Lovelace", name.Value);

        // The account itself is in the server's account store: it logs in with what was typed.
        using HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
        AccountSession session = await new AccountHttpClient(new Uri(server.Url + "/"), http).LogInAsync(user, Password);
        // The same id as in the log ties this login to the account made in the menu, not just to
        // one with equal credentials.
        Assert.Equal(id, session.Profile.Id);
        Assert.Equal("Ada Lovelace", session.Profile.Name);
    }

    private static int StoredInt(JsonDocument preferences, string key) => Stored(preferences, key).GetInt32();

    /// <summary>
    /// Takes a JSON number or a number held as text. Text is parsed with the invariant culture, so
    /// "0.2" reads the same on a machine that uses decimal commas.
    /// </summary>
    private static float StoredFloat(JsonDocument preferences, string key)
    {
        JsonElement value = Stored(preferences, key);
        return value.ValueKind == JsonValueKind.String
            ? float.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
            : value.GetSingle();
    }

    private static JsonElement Stored(JsonDocument preferences, string key)
    {
        // { "values": { KEY: { "int" | "float" | "text": value } } }
        foreach (JsonProperty kind in preferences.RootElement.GetProperty("values").GetProperty(key).EnumerateObject())
        {
            // Returns the first entry whatever its kind is called; the caller decides how to read
            // it. An empty object falls through to the exception, and a missing key already throws
            // in `GetProperty`.
            return kind.Value;
        }

        throw new KeyNotFoundException(key);
    }

    /// <summary>
    /// The name runs up to the next full stop, so a display name containing one would not match.
    /// The id ends at a full stop or white space.
    /// </summary>
    [GeneratedRegex(@"Login type: Facebook\. User name: (?<name>[^.]+)\. User ID: (?<id>[^.\s]+)\.")]
    private static partial Regex AccountLogin();
}
