using System.Globalization;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>"word": "word" or "not-a-word", then the default and the classic base score, on one line.</summary>
public static class WordCommand
{
    private const string Text = "--text";

    private static readonly IReadOnlySet<string> ValueOptions = new HashSet<string> { Text, BoardOptions.MinLength, BoardOptions.WordsDb };

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ToolOptions options = ToolOptions.Parse(args, ValueOptions, new HashSet<string>());
        string text = options.Get(Text) ?? throw new ToolException("error: give --text T.");
        int minLength = options.GetInt(BoardOptions.MinLength, Challenge.DEFAULT_MIN_WORD_LENGTH, 1, 64);
        bool isWord;
        using (DataService ds = BoardOptions.OpenWords(options))
        {
            isWord = WordChecker.IsWord(ds, text, minLength);
        }

        string lower = text.ToLowerInvariant();
        output.Write(string.Format(
            CultureInfo.InvariantCulture,
            "{0} {1} {2}\n",
            isWord ? "word" : "not-a-word",
            WordChecker.GetDefaultBaseScore(lower),
            WordChecker.GetClassicBaseScore(lower)));
        return 0;
    }
}
