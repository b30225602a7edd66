/*
 * Entry point that turns a command line into one command's run and an exit status. It routes
 * logging through ErrorSink, answers help requests, then passes the remaining arguments and
 * standard output to the command named first. The command's return value becomes the exit status,
 * and the two handlers at the end turn expected failures into a message on standard error and a
 * status.
 */
using Quillet.Core;
using Quillet.Tool;

// Operator tool. Standard output carries only the command's result, which other programs parse;
// errors go to standard error with status 2 for bad arguments and 1 for other failures.
const string Usage = """
usage:
  quillet-tool board --seed S [--size 4|5|6] [--multipliers] [--old-dice]
  quillet-tool board --letters TEXT [--multipliers [--seed S]]
  quillet-tool solve (--seed S [--size 4|5|6] [--old-dice] | --letters TEXT) [--multipliers] [--min-length L] [--words-db FILE]
  quillet-tool word --text T [--define] [--min-length L] [--words-db FILE]
  quillet-tool build-words --out FILE [--scowl DIR] [--max-size N] [--wordnet DIR]
  quillet-tool daily post [--from D] [--to D] --database-url URL [--service-key-file FILE]
  quillet-tool daily show [--day D] --database-url URL [--service-key-file FILE]
  quillet-tool ban --player ID [--undo] --database-url URL [--service-key-file FILE]
board: one line per row from the top, cells separated by a space, "*M" after a cell with multiplier M >= 2.
solve: {"seed":"…","score":N,"words":[["word",score],…]}, words in discovery order, score summed per path.
word:  "word" or "not-a-word", the default base score and the classic base score, on one line;
       --define adds one line per part of speech, "(noun) gloss" or "(verb, run) gloss", or "no definition".
daily: days are offsets from today (0 today, 1 tomorrow); post covers --from to --to + 1, or today alone for --to 0,
       one line per day posted; show prints {"day","seed","score","words"}. The service key comes from
       QUILLET_SERVICE_KEY or the file, never from the command line.
ban:   sets or lifts the player's "account_banned" on the server; the service key is read from
       QUILLET_SERVICE_KEY or from --service-key-file, never from the command line.
--letters gives the faces in reading order, "qu" for the Qu face (16, 25 or 36 faces).
""";

// The sinks are swapped before a command starts, so what it logs reaches ErrorSink, which drops
// Info messages and sends the rest to standard error.
Log.RemoveStandardErrorSink();
Log.AddSink(new ErrorSink());
// The usage text goes to standard output in both cases, but only a request for help counts as
// success: no arguments gives 2, "--help" gives 0.
if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.Out.Write(Usage);
    return args.Length == 0 ? ToolException.UsageStatus : 0;
}

string command = args[0];
string[] rest = args[1..];
try
{
    // The unknown-command case throws inside the try, so the handler below prints it with the
    // usage text and returns the default status, 2.
    return command switch
    {
        "board" => BoardCommand.Run(rest, Console.Out),
        "solve" => SolveCommand.Run(rest, Console.Out),
        "word" => WordCommand.Run(rest, Console.Out),
        "build-words" => BuildWordsCommand.Run(rest, Console.Out),
        "daily" => DailyCommand.Run(rest, Console.Out),
        "ban" => BanCommand.Run(rest, Console.Out),
        _ => throw new ToolException("error: unknown command '" + command + "'.\n" + Usage),
    };
}
catch (ToolException ex)
{
    Console.Error.WriteLine(ex.Message);
    return ex.ExitStatus;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine("error: " + ex.Message);
    return ToolException.FailureStatus;
}
