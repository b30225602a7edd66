namespace Quillet.Game;

/// <summary>What the command line asked of the run's first game: a board by seed code, or none.</summary>
public sealed record FirstGameRequest(string? Seed)
{
    public static readonly FirstGameRequest None = new((string?)null);
}
