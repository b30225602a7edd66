using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// On the embedded store there is no server to post the daily boards, so the game runs the same job in
/// process, once per run, as the service (a view of the store that the player's session does not share).
/// Offline copies seed each day by its key alone, so they all hold the same board for a day.
/// </summary>
public static class EmbeddedServiceJobs
{
    private static int started;

    /// <summary>The run of this process, or null before one started (or when the cloud is a server).</summary>
    public static Task<IReadOnlyList<string>>? DailyBoards { get; private set; }

    /// <summary>Starts the daily boards job on a worker when <paramref name="app"/> is embedded; later calls do nothing.</summary>
    public static void Start(CloudApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.Options.IsRemote || Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }

        // The service's own view of the store; the player's session never writes the boards.
        CloudDatabase service = app.OpenServiceDatabase();
        var job = new DailyBoardsJob(() => service, () => new BoardSolver(BoardFactory.Instance.boardSolver.Trie), new DailyBoardsOptions(), Clock.Current);
        DailyBoards = Task.Run(async () =>
        {
            try
            {
                return await job.RunOnceAsync().ConfigureAwait(false);
            }
            catch (CloudException failure)
            {
                // Mostly the game closing its store mid-run; the next run posts what is missing.
                Log.Warning("Daily boards job stopped: " + failure.Message);
                return (IReadOnlyList<string>)[];
            }
        });
    }
}
