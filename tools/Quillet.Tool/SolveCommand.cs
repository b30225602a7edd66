using System.Text.Json;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>"solve": one JSON object with the seed, the per-path score and the words in discovery order.</summary>
public static class SolveCommand
{
    private static readonly IReadOnlySet<string> ValueOptions = new HashSet<string>(BoardOptions.ValueOptions) { BoardOptions.MinLength };

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ToolOptions options = ToolOptions.Parse(args, ValueOptions, BoardOptions.Flags);
        int minLength = options.GetInt(BoardOptions.MinLength, Challenge.DEFAULT_MIN_WORD_LENGTH, 1, 36);
        VirtualBoard board = BoardOptions.Build(options);
        List<string> words;
        using (DataService ds = BoardOptions.OpenWords(options))
        {
            words = ds.GetWords().Select(w => w.text).ToList();
        }

        // The tree keeps every word of three characters or more, as the game's solver does;
        // --min-length then counts dice, as the game's solve does.
        var solver = new BoardSolver(words, Challenge.DEFAULT_MIN_WORD_LENGTH);
        BoardSolverResults results = solver.Solve(board, minLength);
        output.Write(ToJson(board.GetSeed(), results));
        output.Write('\n');
        return 0;
    }

    public static string ToJson(string seed, BoardSolverResults results)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("seed", seed);
            json.WriteNumber("score", results.score);
            json.WriteStartArray("words");
            foreach ((string word, int score) in results.foundWords)
            {
                json.WriteStartArray();
                json.WriteStringValue(word);
                json.WriteNumberValue(score);
                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
