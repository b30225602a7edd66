namespace Quillet.Game;

/// <summary>The advertising build settings: the game identifier (QUILLET_AD_GAME_ID) and the results banner's placement.</summary>
public static class AdSettings
{
    public const string GameIdVariable = "QUILLET_AD_GAME_ID";
    public const string DefaultGameId = "quillet-house";
    public const string ScoreBannerPlacement = "score_banner";

    public static string GameId
    {
        get
        {
            string? set = Environment.GetEnvironmentVariable(GameIdVariable);
            return string.IsNullOrWhiteSpace(set) ? DefaultGameId : set.Trim();
        }
    }
}
