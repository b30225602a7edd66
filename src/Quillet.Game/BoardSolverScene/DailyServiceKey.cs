namespace Quillet.Game;

/// <summary>Where the operator's scene finds the server's service key: the environment only, never the command line.</summary>
public static class DailyServiceKey
{
    public const string Variable = "QUILLET_SERVICE_KEY";
}
