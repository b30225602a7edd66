/*
 * Runs one daily-board request against a database server from start to finish. Run checks the
 * arguments, finds the key, opens a cloud client over a throwaway folder and hands its service
 * database to Post or Show. Post picks a board for each day and writes it; Show reads one day's
 * seed back and solves that board again for its numbers. Both return 0, while bad arguments and
 * cloud failures leave as a ToolException that carries the exit status.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>
/// "daily post" picks and posts the daily boards of a range of days on a server; "daily show" prints a
/// posted day's seed, score and word count. Both speak as the service, whose key comes from the
/// environment (QUILLET_SERVICE_KEY) or a file, never from the command line, and is never printed.
/// A write the server refuses is an error with status 1.
/// </summary>
public static class DailyCommand
{
    public const string ServiceKeyVariable = "QUILLET_SERVICE_KEY";

    private static readonly HashSet<string> PostOptions = new(StringComparer.Ordinal) { "--from", "--to", "--database-url", "--service-key-file" };
    private static readonly HashSet<string> ShowOptions = new(StringComparer.Ordinal) { "--day", "--database-url", "--service-key-file" };

    public static int Run(IReadOnlyList<string> args, TextWriter output, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        environment ??= Environment.GetEnvironmentVariable;
        if (args.Count == 0 || args[0] is not ("post" or "show"))
        {
            throw new ToolException("error: daily needs 'post' or 'show'.");
        }

        // Must run before Parse, whose "unknown argument" message repeats the whole argument:
        // "--service-key=abc" would put the key on standard error.
        if (args.Any(a => a.StartsWith("--service-key", StringComparison.Ordinal) && !a.StartsWith("--service-key-file", StringComparison.Ordinal)))
        {
            throw new ToolException("error: the service key is not taken from the command line; set " + ServiceKeyVariable + " or give --service-key-file FILE.");
        }

        bool post = args[0] == "post";
        ToolOptions options = ToolOptions.Parse(args.Skip(1).ToList(), post ? PostOptions : ShowOptions, new HashSet<string>());
        string url = options.Get("--database-url") ?? throw new ToolException("error: --database-url URL is required.");
        string key = ServiceKey(options, environment);
        string folder = Path.Combine(Path.GetTempPath(), "quillet-tool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The client is declared inside the try, so it is disposed before the finally block
        // deletes the folder it was given.
        try
        {
            using CloudApp app = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = folder, ServiceKey = key, OperationTimeout = TimeSpan.FromSeconds(10) });
            var solver = new BoardSolver(DailyBoardPicker.MinWordLength);
            // The offsets are read only after the database is opened, so a bad "--from" surfaces
            // here as a usage error; it passes the CloudException handler, and the folder is still
            // removed.
            return post
                ? Post(app.OpenServiceDatabase(), solver, Offset(options, "--from", 2), Offset(options, "--to", 2), output)
                : Show(app.OpenServiceDatabase(), solver, Offset(options, "--day", 0), output);
        }
        catch (CloudException failure)
        {
            throw new ToolException("error: the server refused or failed: " + failure.Message, ToolException.FailureStatus);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Post(CloudDatabase database, BoardSolver solver, int start, int end, TextWriter output)
    {
        // A fresh chain per run: the shared generator starts from the same state in every process.
        GameRandom.Shared.Reseed(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));
        foreach (int offset in DailyBoardPicker.OperatorDayOffsets(start, end))
        {
            string day = GlobalGameState.GetDayID(offset);
            DailyBoardPicker.Pick pick = DailyBoardPicker.Choose(solver, () => new VirtualBoard(GlobalGameState.GenerateCompletelyRandomSeed(), false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false));
            Dictionary<string, object> record = DailyBoardsJob.Record(pick.Seed, Clock.Current.UtcNow);
            // Blocks until the write ends, so a day's line is printed only after its write
            // succeeded. GetResult rethrows the failure itself rather than an AggregateException,
            // which lets Run's CloudException handler match. If the third day fails, the first two
            // stay posted and printed.
            DailyBoardsJob.Node(database, day).UpdateChildrenAsync(record).GetAwaiter().GetResult();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "posted {0} seed {1} score {2} words {3}", day, pick.Seed, pick.Score, pick.WordCount));
        }

        return 0;
    }

    private static int Show(CloudDatabase database, BoardSolver solver, int offset, TextWriter output)
    {
        string day = GlobalGameState.GetDayID(offset);
        DataSnapshot node = DailyBoardsJob.Node(database, day).GetValueAsync().GetAwaiter().GetResult();
        // A missing value, one that is not a string and a seed that fails validation end the same
        // way, with status 1, so the solver is not given an invalid seed.
        if (node.Child("seed_code").Value is not string seed || !VirtualBoard.IsValidSeed(seed))
        {
            throw new ToolException("error: no daily board is posted for " + day + ".", ToolException.FailureStatus);
        }

        // Score and word count are computed here, not read from the node. The board arguments and
        // minimum length must stay equal to those used for posting, or the numbers would differ
        // from the ones Post printed.
        BoardSolverResults results = solver.Solve(new VirtualBoard(seed, false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false), DailyBoardPicker.MinWordLength);
        output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object> { ["day"] = day, ["seed"] = seed, ["score"] = results.score, ["words"] = results.foundWords.Count }));
        return 0;
    }

    private static string ServiceKey(ToolOptions options, Func<string, string?> environment)
    {
        string? file = options.Get("--service-key-file");
        // A named file wins over the environment variable, with no falling back: an empty file is
        // an error even when the variable is set. Trim drops the newline that editors leave at the
        // end.
        string? key = file != null ? File.ReadAllText(file).Trim() : environment(ServiceKeyVariable)?.Trim();
        return string.IsNullOrEmpty(key)
            ? throw new ToolException("error: no service key; set " + ServiceKeyVariable + " or give --service-key-file FILE.")
            : key;
    }

    private static int Offset(ToolOptions options, string name, int fallback)
    {
        string? text = options.Get(name);
        if (text == null)
        {
            return fallback;
        }

        // Unlike ToolOptions.GetInt this allows a sign, since past days are negative: "-3" and
        // "+3" pass, while "367", "1.5" and " 3" are usage errors.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value is >= -366 and <= 366
            ? value
            : throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: {0} must be a whole number of days from -366 to 366, not '{1}'.", name, text));
    }
}
