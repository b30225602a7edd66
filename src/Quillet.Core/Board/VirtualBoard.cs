using System.Globalization;

namespace Quillet.Core;

/// <summary>
/// A board built from a seed code without any display. The same seed, side count, dice set and
/// multiplier option give the same faces and multipliers on every machine.
/// </summary>
public sealed class VirtualBoard : IBoard
{
    public const int BOARD_SIDE_COUNT_4X4 = 4;
    public const int BOARD_SIDE_COUNT_5X5 = 5;
    public const int BOARD_SIDE_COUNT_6X6 = 6;

    private const int FacesPerDie = 6;

    public ILetter[,] grid;
    public HashSet<char> letterList = [];
    public string seed;
    public bool useMultipliers;
    public int boardSideCount;
    public bool oldBoardDistribution;

    private readonly GameRandom random = GameRandom.Shared;

    /// <summary>
    /// Builds the board. Faces come from the seed (or from <paramref name="forceLetters"/>, which makes
    /// a board that its seed cannot rebuild); multipliers are then drawn from a reseeded generator.
    /// Throws <see cref="FormatException"/> or <see cref="OverflowException"/> for a seed that is not
    /// a decimal 32-bit integer.
    /// </summary>
    public VirtualBoard(string seed, bool useMultipliers, int boardSideCount, bool oldBoardDistribution, IList<char>? forceLetters = null)
        : this(seed, useMultipliers, boardSideCount, oldBoardDistribution, forceLetters, GameRandom.Shared)
    {
    }

    /// <summary>
    /// The same board, drawn with <paramref name="generator"/> instead of the shared generator, so that
    /// work off the main thread (the daily boards job) never disturbs the game's sequence.
    /// </summary>
    public VirtualBoard(string seed, bool useMultipliers, int boardSideCount, bool oldBoardDistribution, IList<char>? forceLetters, GameRandom generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        random = generator;
        ArgumentNullException.ThrowIfNull(seed);
        this.seed = seed;
        this.useMultipliers = useMultipliers;
        this.boardSideCount = boardSideCount;
        this.oldBoardDistribution = oldBoardDistribution;
        grid = new ILetter[boardSideCount, boardSideCount];

        string[] faces = forceLetters == null ? GetBoardLetters(seed) : GetBoardLetters(seed, forceLetters);
        Fill(faces, ParseSeed(seed));
    }

    private VirtualBoard(string[] faces, int sideCount, bool useMultipliers, int multiplierSeed, string seedText)
    {
        seed = seedText;
        this.useMultipliers = useMultipliers;
        boardSideCount = sideCount;
        grid = new ILetter[sideCount, sideCount];
        Fill(faces, multiplierSeed);
    }

    /// <summary>
    /// A board with the given faces in reading order ("Qu" or one letter each), for checking the
    /// solver against published boards. Multipliers, when on, are drawn as for a seed of
    /// <paramref name="multiplierSeed"/>.
    /// </summary>
    public static VirtualBoard FromFaces(IReadOnlyList<string> faces, bool useMultipliers = false, int multiplierSeed = 0)
    {
        ArgumentNullException.ThrowIfNull(faces);
        int side = (int)Math.Round(Math.Sqrt(faces.Count));
        if (side * side != faces.Count || side < 1)
        {
            throw new ArgumentException("The number of faces must be a square (16, 25 or 36).", nameof(faces));
        }

        string[] normalised = faces.Select(NormaliseFace).ToArray();
        return new VirtualBoard(normalised, side, useMultipliers, multiplierSeed, string.Concat(normalised).ToLowerInvariant());
    }

    /// <summary>Splits "perslatgsineters"-style text into faces, "qu" being one face.</summary>
    public static List<string> ParseFaces(string letters)
    {
        ArgumentNullException.ThrowIfNull(letters);
        var faces = new List<string>();
        string text = letters.Trim().ToLowerInvariant();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 'a' || c > 'z')
            {
                throw new FormatException(string.Format(CultureInfo.InvariantCulture, "'{0}' is not a letter a-z.", c));
            }

            if (c == 'q' && i + 1 < text.Length && text[i + 1] == 'u')
            {
                faces.Add("Qu");
                i++;
            }
            else
            {
                faces.Add(char.ToUpperInvariant(c).ToString());
            }
        }

        return faces;
    }

    /// <summary>The seed code read as a 32-bit integer; leading zeros do not matter.</summary>
    public static int ParseSeed(string seed) => int.Parse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="seed"/> can build a board.</summary>
    public static bool IsValidSeed(string? seed) =>
        seed != null && int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>A fresh list of dice (six faces each) for the side count and dice set.</summary>
    public static List<List<string>> GetDice(int boardSideCount, bool oldSystem)
    {
        string[][] source = boardSideCount switch
        {
            BOARD_SIDE_COUNT_5X5 => oldSystem ? DiceSets.Old5x5 : DiceSets.New5x5,
            BOARD_SIDE_COUNT_6X6 => oldSystem ? DiceSets.Old6x6 : DiceSets.New6x6,
            _ => DiceSets.Standard4x4,
        };
        return source.Select(d => d.ToList()).ToList();
    }

    public HashSet<char> GetLetterSet() => letterList;

    public ILetter[,] GetGrid() => grid;

    public List<ILetter> GetNeighbours(ILetter letter) => BoardGeometry.GetNeighbours(grid, boardSideCount, letter);

    public bool IsNeighbour(ILetter letterOne, ILetter letterTwo) => BoardGeometry.IsNeighbour(grid, boardSideCount, letterOne, letterTwo);

    public string GetSeed() => seed;

    public int GetSideCount() => boardSideCount;

    public bool UsingMultipliers() => useMultipliers;

    /// <summary>The faces in reading order, rows separated by '/': for logs and tools.</summary>
    public override string ToString()
    {
        var rows = new List<string>(boardSideCount);
        for (int y = 0; y < boardSideCount; y++)
        {
            var row = new List<string>(boardSideCount);
            for (int x = 0; x < boardSideCount; x++)
            {
                row.Add(grid[x, y].GetLetter());
            }

            rows.Add(string.Join(' ', row));
        }

        return string.Join(" / ", rows);
    }

    private static string NormaliseFace(string face)
    {
        string lower = face.ToLowerInvariant();
        return lower == "qu" ? "Qu" : lower.ToUpperInvariant();
    }

    /// <summary>Reseeds the shared generator; per cell in reading order one draw for the die, then one for its face.</summary>
    private string[] GetBoardLetters(string seedText)
    {
        random.Reseed(ParseSeed(seedText));
        List<List<string>> dice = GetDice(boardSideCount, oldBoardDistribution);
        int count = boardSideCount * boardSideCount;
        var faces = new string[count];
        for (int cell = 0; cell < count; cell++)
        {
            int i = random.Range(0, dice.Count);
            List<string> die = dice[i];
            faces[cell] = die[random.Range(0, FacesPerDie)];
            dice.RemoveAt(i);
        }

        return faces;
    }

    /// <summary>The forced letters topped up from the dice in list order, then shuffled by GUID.</summary>
    private string[] GetBoardLetters(string seedText, IList<char> forcedLetters)
    {
        random.Reseed(ParseSeed(seedText));
        List<List<string>> dice = GetDice(boardSideCount, oldBoardDistribution);
        int count = boardSideCount * boardSideCount;
        var letters = new List<char>(forcedLetters);
        foreach (List<string> die in dice)
        {
            if (letters.Count >= count)
            {
                break;
            }

            letters.Add(die[random.Range(0, FacesPerDie)][0]);
        }

        return letters.OrderBy(_ => Guid.NewGuid()).Take(count).Select(c => c.ToString()).ToArray();
    }

    private void Fill(string[] faces, int multiplierSeed)
    {
        random.Reseed(multiplierSeed);
        var multipliers = new Dictionary<string, int>(StringComparer.Ordinal);
        int cell = 0;
        for (int y = 0; y < boardSideCount; y++)
        {
            for (int x = 0; x < boardSideCount; x++)
            {
                string face = cell < faces.Length ? faces[cell] : string.Empty;
                cell++;
                var letter = new VirtualLetter(x, y, face);
                grid[x, y] = letter;
                if (face.Length > 0)
                {
                    letterList.Add(char.ToUpperInvariant(face[0]));
                }

                if (useMultipliers)
                {
                    if (!multipliers.TryGetValue(face, out int multiplier))
                    {
                        multiplier = WordChecker.GetLetterMutliplier(face);
                        multipliers[face] = multiplier;
                    }

                    letter.SetMultiplier(multiplier);
                }
            }
        }
    }
}
