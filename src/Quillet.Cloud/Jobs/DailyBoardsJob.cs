using System.Diagnostics;
using System.Globalization;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// Posts the daily board of every day from yesterday to <see cref="DailyBoardsOptions.DaysAhead"/> days
/// ahead (UTC dates; a player's local date is always one of them) where none exists yet. The board is
/// chosen by <see cref="DailyBoardPicker"/> from candidates seeded by the day, and written by a
/// transaction that only creates: two runs at once, or a run beside the operator's tool, post a day once.
/// It runs wherever a database is open as the service: the server's hosted job, or the game's embedded store.
/// </summary>
public sealed class DailyBoardsJob
{
    private readonly Func<CloudDatabase> database;
    private readonly Func<BoardSolver> solver;
    private readonly DailyBoardsOptions options;
    private readonly IClock clock;

    /// <param name="database">The service's view of the database, asked for at each run.</param>
    /// <param name="solver">The solver (word list loaded), asked for only when a board is missing.</param>
    public DailyBoardsJob(Func<CloudDatabase> database, Func<BoardSolver> solver, DailyBoardsOptions options, IClock clock)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.solver = solver ?? throw new ArgumentNullException(nameof(solver));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The day keys one run looks after: today, yesterday, then the days ahead.</summary>
    public IReadOnlyList<string> DayKeys()
    {
        DateTime today = clock.UtcNow.Date;
        int ahead = Math.Max(1, options.DaysAhead);
        var keys = new List<string>(ahead + 2);
        // Today first: it is the day players are waiting for.
        keys.Add(GlobalGameState.GetDayID(today));
        keys.Add(GlobalGameState.GetDayID(today.AddDays(-1)));
        for (int offset = 1; offset <= ahead; offset++)
        {
            keys.Add(GlobalGameState.GetDayID(today.AddDays(offset)));
        }

        return keys;
    }

    /// <summary>One pass; returns the day keys this run posted (the others already had a board).</summary>
    public async Task<IReadOnlyList<string>> RunOnceAsync()
    {
        CloudDatabase db = database();
        var posted = new List<string>();
        foreach (string day in DayKeys())
        {
            DatabaseReference node = Node(db, day);
            DataSnapshot existing = await node.GetValueAsync().ConfigureAwait(false);
            if (existing.Exists)
            {
                continue;
            }

            long started = Stopwatch.GetTimestamp();
            DailyBoardPicker.Pick pick = DailyBoardPicker.Choose(solver(), DailyBoardPicker.SeededCandidates(day, options.Secret));
            double pickMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (await PostIfAbsentAsync(db, day, Record(pick.Seed, clock.UtcNow)).ConfigureAwait(false))
            {
                Log.InfoFormat("Daily boards: posted {0} (seed {1}, score {2}, {3} words, picked in {4:F0} ms)", day, pick.Seed, pick.Score, pick.WordCount, pickMs);
                posted.Add(day);
            }
        }

        return posted;
    }

    /// <summary>Stores <paramref name="record"/> as the board of <paramref name="dayKey"/> unless one is there; true when this call wrote it.</summary>
    public static async Task<bool> PostIfAbsentAsync(CloudDatabase database, string dayKey, IDictionary<string, object> record)
    {
        ArgumentNullException.ThrowIfNull(database);
        try
        {
            await Node(database, dayKey).RunTransaction(data =>
            {
                if (data.Value != null)
                {
                    return TransactionResult.Abort();
                }

                data.Value = record;
                return TransactionResult.Success(data);
            }).ConfigureAwait(false);
            return true;
        }
        catch (CloudException aborted) when (aborted.Code == CloudErrorCode.Aborted)
        {
            return false;
        }
    }

    /// <summary>
    /// The stored record of a daily board: the keys of a challenge record with a new game's defaults, the
    /// seed, no creator and no players (each player becomes its only player on starting it), and the type
    /// Daily, so that the node says what it is to every reader, not only to the daily menu.
    /// </summary>
    public static Dictionary<string, object> Record(string seed, DateTime createdUtc)
    {
        ArgumentNullException.ThrowIfNull(seed);
        DateTime utc = DateTime.SpecifyKind(createdUtc, DateTimeKind.Utc);
        return new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["game_type"] = (long)Challenge.GameType.Daily,
            ["seed_code"] = seed,
            ["time_option"] = (long)GameTime.TimeOption.regular,
            ["scoring_option"] = 0L,
            ["board_size_option"] = (long)BoardSettings.BoardSize.grid4x4,
            ["min_word_length"] = (long)Challenge.DEFAULT_MIN_WORD_LENGTH,
            ["started"] = 0L,
            ["created_time"] = utc.ToString("o", CultureInfo.InvariantCulture),
            ["created_epoch"] = (utc - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond,
        };
    }

    public static DatabaseReference Node(CloudDatabase database, string dayKey)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.GetReference("daily/challenges/" + dayKey);
    }
}
