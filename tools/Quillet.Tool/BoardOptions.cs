/*
 * Turns parsed command-line options into a board and opens the word list. Build follows one of two
 * paths: given letters are parsed, checked to form a square and laid out as they stand, and
 * otherwise the seed draws the board. Unusable options are refused with a ToolException before a
 * board is made, and a missing word list is refused with FailureStatus.
 */
using System.Globalization;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>The board chosen on the command line: by seed code, or by its letters.</summary>
public static class BoardOptions
{
    public const string Seed = "--seed";
    public const string Size = "--size";
    public const string Multipliers = "--multipliers";
    public const string OldDice = "--old-dice";
    public const string Letters = "--letters";
    public const string WordsDb = "--words-db";
    public const string MinLength = "--min-length";

    public static readonly IReadOnlySet<string> ValueOptions = new HashSet<string> { Seed, Size, Letters, WordsDb };
    public static readonly IReadOnlySet<string> Flags = new HashSet<string> { Multipliers, OldDice };

    /// <summary>
    /// Builds the board. With <c>--letters</c> the faces are given and, with <c>--multipliers</c>,
    /// the multipliers are drawn as for the board of <c>--seed</c> (0 when absent).
    /// </summary>
    public static VirtualBoard Build(ToolOptions options)
    {
        string? letters = options.Get(Letters);
        string? seed = options.Get(Seed);
        bool multipliers = options.Has(Multipliers);
        // Checked ahead of both paths, so a malformed seed is refused even when --letters supplies
        // the faces.
        if (seed != null && !VirtualBoard.IsValidSeed(seed))
        {
            throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: the seed '{0}' is not a decimal 32-bit integer.", seed));
        }

        // Letters win when both are given; the seed then serves for the multipliers alone.
        if (letters != null)
        {
            List<string> faces;
            try
            {
                faces = VirtualBoard.ParseFaces(letters);
            }
            catch (FormatException ex)
            {
                throw new ToolException("error: --letters: " + ex.Message);
            }

            // The rounded root is squared again to test for a perfect square: 25 faces give 5 and
            // pass, 20 give 4 and fail because 16 is not 20, and 49 give 7, a true square but
            // beyond the largest side.
            int side = (int)Math.Round(Math.Sqrt(faces.Count));
            if (side * side != faces.Count || side < VirtualBoard.BOARD_SIDE_COUNT_4X4 || side > VirtualBoard.BOARD_SIDE_COUNT_6X6)
            {
                throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: --letters gives {0} faces; a board needs 16, 25 or 36 (\"qu\" is one face).", faces.Count));
            }

            // The letters already fix the side, so --size is only cross-checked here: 16 faces
            // with --size 5 is an error, while --size 4 is accepted and changes nothing.
            if (options.Has(Size) && options.GetInt(Size, side, 4, 6) != side)
            {
                throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: --letters makes a {0}x{0} board but --size says {1}.", side, options.Get(Size)));
            }

            int multiplierSeed = seed != null ? VirtualBoard.ParseSeed(seed) : 0;
            return VirtualBoard.FromFaces(faces, multipliers, multiplierSeed);
        }

        if (seed == null)
        {
            throw new ToolException("error: give --seed S or --letters TEXT.");
        }

        // Without --size the side is 4, which is also the smallest allowed.
        int size = options.GetInt(Size, VirtualBoard.BOARD_SIDE_COUNT_4X4, VirtualBoard.BOARD_SIDE_COUNT_4X4, VirtualBoard.BOARD_SIDE_COUNT_6X6);
        // The dice choice matters only on this path, since --letters leaves no faces to draw.
        return new VirtualBoard(seed, multipliers, size, options.Has(OldDice));
    }

    /// <summary>The word list: <c>--words-db FILE</c>, or the one packaged beside the tool.</summary>
    public static DataService OpenWords(ToolOptions options)
    {
        string path = options.Get(WordsDb) ?? DataService.PackagedPath(DataService.DBNAME);
        // The message gives the absolute path, so a relative --words-db shows which folder it was
        // resolved against.
        if (!File.Exists(path))
        {
            throw new ToolException("error: no word list at " + Path.GetFullPath(path) + ".", ToolException.FailureStatus);
        }

        return DataService.OpenFile(path);
    }
}
