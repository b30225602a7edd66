using System.Globalization;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>
/// "word": "word" or "not-a-word", then the default and the classic base score, on one line; with
/// "--define", a line per part of speech with its gloss after it, or "no definition".
/// </summary>
public static class WordCommand
{
    private const string Text = "--text";
    private const string Define = "--define";

    private static readonly IReadOnlySet<string> ValueOptions = new HashSet<string> { Text, BoardOptions.MinLength, BoardOptions.WordsDb };

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ToolOptions options = ToolOptions.Parse(args, ValueOptions, new HashSet<string> { Define });
        string text = options.Get(Text) ?? throw new ToolException("error: give --text T.");
        int minLength = options.GetInt(BoardOptions.MinLength, Challenge.DEFAULT_MIN_WORD_LENGTH, 1, 64);
        bool isWord;
        List<Definition> definitions = [];
        using (DataService ds = BoardOptions.OpenWords(options))
        {
            isWord = WordChecker.IsWord(ds, text, minLength);
            if (options.Has(Define))
            {
                definitions = ds.Define(text);
            }
        }

        string lower = text.ToLowerInvariant();
        output.Write(string.Format(
            CultureInfo.InvariantCulture,
            "{0} {1} {2}\n",
            isWord ? "word" : "not-a-word",
            WordChecker.GetDefaultBaseScore(lower),
            WordChecker.GetClassicBaseScore(lower)));
        if (options.Has(Define))
        {
            output.Write(definitions.Count == 0 ? "no definition\n" : string.Concat(definitions.Select(d => d.Describe(lower) + "\n")));
        }

        return 0;
    }
}
