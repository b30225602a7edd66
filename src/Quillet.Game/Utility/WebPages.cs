using Quillet.Cloud;
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The addresses of the game's own web pages, the how-to-play page and the privacy policy. They are
/// build settings: QUILLET_HELP_URL and QUILLET_PRIVACY_URL when set, else the pages of the Quillet
/// server the game plays against, else the copies shipped with the game.
/// </summary>
public static class WebPages
{
    public const string HelpVariable = "QUILLET_HELP_URL";
    public const string PrivacyVariable = "QUILLET_PRIVACY_URL";
    public const string HelpPath = "help";
    public const string PrivacyPath = "privacy";

    /// <summary>The folder of the shipped pages, beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "pages");

    public static Uri HowToPlay => Address(HelpVariable, HelpPath);

    public static Uri PrivacyPolicy => Address(PrivacyVariable, PrivacyPath);

    /// <summary>The address of one page: the setting, the server's page, or the shipped file.</summary>
    public static Uri Address(string variable, string page)
    {
        string? set = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(set) && Uri.TryCreate(set.Trim(), UriKind.Absolute, out Uri? chosen)
            && (chosen.Scheme == Uri.UriSchemeHttps || chosen.Scheme == Uri.UriSchemeHttp))
        {
            return chosen;
        }

        string? server = FirebaseManager.DatabaseUrl;
        if (!string.IsNullOrWhiteSpace(server))
        {
            try
            {
                return new Uri(ServerAddress.Parse(server).HttpBase, page);
            }
            catch (CloudException e)
            {
                Log.Warning("The server address cannot give the page " + page + ": " + e.Message);
            }
        }

        return new Uri(Path.Combine(ShippedFolder, page + ".html"));
    }
}
