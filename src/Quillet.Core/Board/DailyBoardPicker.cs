using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quillet.Core;

/// <summary>
/// The rule that chooses a day's daily board: the richest of <see cref="CandidateCount"/> 4×4 boards
/// (new dice, no multipliers), scored by the solver for words of at least <see cref="MinWordLength"/>
/// letters; a later candidate replaces an earlier one on an equal score. Where the candidates come
/// from is the caller's: the operator's scene draws them from the shared generator, the daily boards
/// job from a generator seeded by the day (and the server's secret), so every copy agrees on a day.
/// </summary>
public static class DailyBoardPicker
{
    public const int CandidateCount = 100;

    public const int MinWordLength = 3;

    /// <summary>The kept candidate of <see cref="Pick"/>.</summary>
    public sealed record Pick(string Seed, VirtualBoard Board, BoardSolverResults Results)
    {
        public int Score => Results.score;

        public int WordCount => Results.foundWords.Count;
    }

    /// <summary>Solves <see cref="CandidateCount"/> boards from <paramref name="nextCandidate"/> and keeps the richest.</summary>
    public static Pick Choose(BoardSolver solver, Func<VirtualBoard> nextCandidate)
    {
        ArgumentNullException.ThrowIfNull(solver);
        ArgumentNullException.ThrowIfNull(nextCandidate);
        Pick? best = null;
        for (int i = 0; i < CandidateCount; i++)
        {
            VirtualBoard board = nextCandidate();
            BoardSolverResults results = solver.Solve(board, MinWordLength);
            if (best == null || results.score >= best.Score)
            {
                best = new Pick(board.seed, board, results);
            }
        }

        return best!;
    }

    /// <summary>
    /// The day offsets the operator posts for a range: an end of 0 posts today alone; otherwise every
    /// offset from <paramref name="start"/> up to <paramref name="end"/> + 1, both included.
    /// </summary>
    public static IReadOnlyList<int> OperatorDayOffsets(int start, int end)
    {
        if (end == 0)
        {
            return [0];
        }

        var offsets = new List<int>();
        for (int offset = start; offset <= end + 1; offset++)
        {
            offsets.Add(offset);
        }

        return offsets;
    }

    /// <summary>A candidate board of the daily kind for <paramref name="seed"/>, drawn with <paramref name="generator"/>.</summary>
    public static VirtualBoard Candidate(string seed, GameRandom generator) =>
        new(seed, false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false, null, generator);

    /// <summary>
    /// Candidates for the day <paramref name="dayKey"/>: seed codes drawn from a generator of its own,
    /// started from the day key and <paramref name="secret"/> (empty offline, where the day key alone
    /// decides, so that every offline copy shares a day's board). Safe off the main thread.
    /// </summary>
    public static Func<VirtualBoard> SeededCandidates(string dayKey, string? secret)
    {
        ArgumentNullException.ThrowIfNull(dayKey);
        var seeds = new GameRandom(DaySeed(dayKey, secret));
        var boards = new GameRandom(0);
        return () => Candidate(seeds.Range(0, 99999999).ToString("00000000", CultureInfo.InvariantCulture), boards);
    }

    /// <summary>The generator seed of a day: a keyed hash with a secret, so the open code cannot compute a server's boards ahead.</summary>
    public static int DaySeed(string dayKey, string? secret)
    {
        ArgumentNullException.ThrowIfNull(dayKey);
        byte[] day = Encoding.UTF8.GetBytes(dayKey);
        byte[] hash = string.IsNullOrEmpty(secret) ? SHA256.HashData(day) : HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), day);
        return BinaryPrimitives.ReadInt32LittleEndian(hash);
    }
}
