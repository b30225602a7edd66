/*
 * Pins how a VirtualBoard is built from a seed, and the rules its dice, multipliers and neighbours
 * keep. The fixed boards catch any change in the sequence of random draws, while the other tests
 * check properties that hold whatever letters come up. Cells are addressed as grid[x, y], with x
 * the column and y the row, and Render turns a board into the text that the expected values use.
 * TryAssign, local to the dice test, searches for a way to give each cell its own die.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class VirtualBoardTests
{
    // Boards of a handful of seeds for every size, both dice sets, with and without multipliers,
    // computed by a separate implementation of the generator and of the board-building steps.
    [Theory]
    [InlineData("11243071", 4, false, false, "L T X G / S H D U / S U T T / S I J E")]
    [InlineData("11243071", 4, false, true, "L T X G / S H D*2 U / S U T T / S I J E*2")]
    [InlineData("11243071", 4, true, false, "L T X G / S H D U / S U T T / S I J E")]
    [InlineData("11243071", 4, true, true, "L T X G / S H D*2 U / S U T T / S I J E*2")]
    [InlineData("11243071", 5, false, false, "D T H E T / S U A I X / T T I S T / V O M H U / F D U I A")]
    [InlineData("11243071", 5, false, true, "D T H E T / S U A*2 I X / T T I S T / V O*2 M H U / F D U I A*2")]
    [InlineData("11243071", 5, true, false, "V Y T B F / V I E E U / Y A H D W / E Qu E V S / N T S O Y")]
    [InlineData("11243071", 5, true, true, "V Y T B F / V I E*2 E*2 U / Y A H D*2 W / E*2 Qu*3 E*2 V S*3 / N T S*3 O Y")]
    [InlineData("11243071", 6, false, false, "H O D C J X / O A U S E W / O E I A G A / M A I T F H / E S L I D W / H T Y Y G I")]
    [InlineData("11243071", 6, false, true, "H O D C J X / O A*2 U S E W*2 / O E I A*2 G A*2 / M*3 A*2 I T F H / E S L*3 I D W*2 / H T Y Y G I")]
    [InlineData("11243071", 6, true, false, "Y N N V B A / D E E U N R / X V W T Qu W / O Y A R E U / G C C O A T / O O V E Z C")]
    [InlineData("11243071", 6, true, true, "Y N N V B A / D E*2 E*2 U N R / X V W*2 T Qu*3 W*2 / O*3 Y A R E*2 U / G C C O*3 A T / O*3 O*3 V E*2 Z*3 C")]
    [InlineData("00001234", 4, false, false, "R I U B / O R D A / E O T E / P W W C")]
    [InlineData("00001234", 4, false, true, "R I U B / O R D A / E O T E / P W W C")]
    [InlineData("00001234", 4, true, false, "R I U B / O R D A / E O T E / P W W C")]
    [InlineData("00001234", 4, true, true, "R I U B / O R D A / E O T E / P W W C")]
    [InlineData("00001234", 5, false, false, "S G X M N / P E I N S / T H T O F / R O T N P / O E C A E")]
    [InlineData("00001234", 5, false, true, "S G X M N / P E I N S / T H T O F / R O T N P / O E C*2 A E")]
    [InlineData("00001234", 5, true, false, "N G U E G / J I E R U / A O W C O / E F A R S / Qu T E I J")]
    [InlineData("00001234", 5, true, true, "N G U E G / J I E R U / A O W C O / E F A R S / Qu*4 T E I J")]
    [InlineData("00001234", 6, false, false, "R S S A T R / N E D I T D / N L I E S E / V N G N I T / T O N A N A / Z F G T B P")]
    [InlineData("00001234", 6, false, true, "R S S A T R / N E D I T D / N L I E S E / V N G N I T / T O N A N A / Z F*2 G T B P")]
    [InlineData("00001234", 6, true, false, "A D U W E R / R I S A T N / W C T T W E / P C Qu H A Y / W D S M E R / B E N O O E")]
    [InlineData("00001234", 6, true, true, "A D U W E R / R I S A T N / W C T T W E / P C Qu*2 H*2 A Y / W D S M E R / B E N O O E")]
    [InlineData("03250417", 4, false, false, "U Y S O / A W N I / T I R G / O X N H")]
    [InlineData("03250417", 4, false, true, "U Y*2 S O / A*3 W N I / T I R G*3 / O X N H")]
    [InlineData("03250417", 4, true, false, "U Y S O / A W N I / T I R G / O X N H")]
    [InlineData("03250417", 4, true, true, "U Y*2 S O / A*3 W N I / T I R G*3 / O X N H")]
    [InlineData("03250417", 5, false, false, "T A I D N / E A T N E / H A O V O / I N S D L / E T T X I")]
    [InlineData("03250417", 5, false, true, "T A*2 I D N*3 / E A*2 T N*3 E / H A*2 O V O / I N*3 S D L*3 / E T T X I")]
    [InlineData("03250417", 5, true, false, "I Z H Y T / J E A W I / T Y H E O / O X A W E / I Y A U E")]
    [InlineData("03250417", 5, true, true, "I Z*2 H Y T*3 / J E A W I / T*3 Y H E O / O X*3 A W E / I Y A U E")]
    [InlineData("03250417", 6, false, false, "S L T H O N / E P E E E A / E I E M B O / S L I P U S / U Z N L I I / I A N R J U")]
    [InlineData("03250417", 6, false, true, "S L*2 T H O*3 N / E P E E E A / E I E M*3 B O*3 / S L*2 I P U S / U Z N L*2 I I / I A N R J U")]
    [InlineData("03250417", 6, true, false, "G T H O F W / T E Y I W M / I X V E O D / E E E T A U / U B V J O A / H L R I B E")]
    [InlineData("03250417", 6, true, true, "G T*2 H O F*3 W / T*2 E Y I W M / I X*3 V E O D / E E E T*2 A U / U B V J O A / H L R I B E")]
    [InlineData("99999998", 4, false, false, "B P N H / I N I S / T N T A / O Y E N")]
    [InlineData("99999998", 4, false, true, "B P*2 N H*3 / I N I S / T N T A*2 / O Y E N")]
    [InlineData("99999998", 4, true, false, "B P N H / I N I S / T N T A / O Y E N")]
    [InlineData("99999998", 4, true, true, "B P*2 N H*3 / I N I S / T N T A*2 / O Y E N")]
    [InlineData("99999998", 5, false, false, "G M A E M / O N R A U / W T R T S / Y G S D I / I D E K N")]
    [InlineData("99999998", 5, false, true, "G M*2 A E*3 M*2 / O N R A U*2 / W T R T S / Y G S D I*3 / I*3 D E*3 K N")]
    [InlineData("99999998", 5, true, false, "L K I D O / E P T L N / N E A Y V / S G M R T / E Y O E W")]
    [InlineData("99999998", 5, true, true, "L K*2 I D*3 O / E P T*2 L N / N E A Y V / S G*3 M R T*2 / E Y O E W")]
    [InlineData("99999998", 6, false, false, "N Z T M A I / U N D A R C / Y O Qu E S E / M E N I F N / D B E S U E / T O O R N I")]
    [InlineData("99999998", 6, false, true, "N Z*2 T M*3 A I / U N D*2 A R C / Y O Qu*4 E*3 S E*3 / M*3 E*3 N I F N / D*2 B E*3 S U E*3 / T O O R N I")]
    [InlineData("99999998", 6, true, false, "H B O A Y H / T S M W I E / V N O G D N / O K E O A L / A B R U H I / R I D P R W")]
    [InlineData("99999998", 6, true, true, "H B*2 O A*3 Y H / T S M*2 W I E / V N O G*3 D N / O K E O A*3 L / A*3 B*2 R U H I / R I D P R W")]
    public void Boards_of_seeds_never_drift(string seed, int side, bool oldDice, bool multipliers, string expected)
    {
        // The constructor takes multipliers before the side and the dice set, unlike the order of
        // the data rows, where they come last. Both flags are booleans, so swapping them would
        // still compile.
        var board = new VirtualBoard(seed, multipliers, side, oldDice);
        Assert.Equal(expected, Render(board));
    }

    /// <summary>
    /// The seed is used as a number, not as text, so "00001234" and "1234" must start the generator
    /// alike. Multipliers are switched on so that those draws are compared as well.
    /// </summary>
    [Theory]
    [InlineData("00001234", "1234")]
    [InlineData("00000000", "0")]
    [InlineData("01241234", "1241234")]
    public void Leading_zeros_do_not_change_the_board(string padded, string plain)
    {
        Assert.Equal(Render(new VirtualBoard(plain, true, 5, false)), Render(new VirtualBoard(padded, true, 5, false)));
    }

    [Theory]
    [InlineData("11243071")]
    [InlineData("03250417")]
    public void Multipliers_leave_the_faces_alone_and_follow_the_face_text(string seed)
    {
        foreach (int side in new[] { 4, 5, 6 })
        {
            var plain = new VirtualBoard(seed, false, side, false);
            var withMultipliers = new VirtualBoard(seed, true, side, false);
            // The map starts afresh for each board, because a face's multiplier holds within one
            // board only: with seed 11243071, D carries 2 at side 4 but none at side 6.
            var byFace = new Dictionary<string, int>();
            for (int x = 0; x < side; x++)
            {
                for (int y = 0; y < side; y++)
                {
                    ILetter cell = withMultipliers.grid[x, y];
                    // Drawing multipliers must not disturb the draws that choose and place the
                    // faces, so both boards show the same letters cell by cell.
                    Assert.Equal(plain.grid[x, y].GetLetter(), cell.GetLetter());
                    Assert.Equal(0, plain.grid[x, y].GetMultiplier());
                    Assert.Contains(cell.GetMultiplier(), new[] { 0, 2, 3, 4 });
                    // From the second cell with the same face on, the multiplier must equal the
                    // one stored before. A board with two E cells thus has 2 on both or on
                    // neither, never on just one.
                    if (byFace.TryGetValue(cell.GetLetter(), out int m))
                    {
                        Assert.Equal(m, cell.GetMultiplier());
                    }

                    byFace[cell.GetLetter()] = cell.GetMultiplier();
                }
            }
        }
    }

    [Fact]
    public void Every_qu_face_carries_a_multiplier_and_no_other_face_gets_four()
    {
        int quCells = 0;
        // One board may hold no Qu at all, so many seeds are tried. The count checked at the end
        // proves that the Qu branch really ran.
        for (int seed = 0; seed < 400; seed++)
        {
            var board = new VirtualBoard(seed.ToString(System.Globalization.CultureInfo.InvariantCulture), true, 6, false);
            foreach (ILetter cell in board.grid)
            {
                if (cell.GetLetter() == "Qu")
                {
                    quCells++;
                    Assert.Contains(cell.GetMultiplier(), new[] { 2, 3, 4 });
                }
                else
                {
                    Assert.Contains(cell.GetMultiplier(), new[] { 0, 2, 3 });
                }
            }
        }

        Assert.True(quCells > 0);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void Every_die_is_used_exactly_once(int side, bool oldDice)
    {
        // Multipliers are off, as only faces matter here; the dice list asked for must be of the
        // same side and set as the board.
        var board = new VirtualBoard("20250314", false, side, oldDice);
        List<List<string>> dice = VirtualBoard.GetDice(side, oldDice);
        Assert.Equal(side * side, dice.Count);

        // Each cell's face must be matched to a distinct die holding it: a perfect matching.
        var faces = board.grid.Cast<ILetter>().Select(c => c.GetLetter()).ToList();
        // Maps each die to the cell that holds it at present, with -1 for a die still free.
        var owner = new int[dice.Count];
        Array.Fill(owner, -1);
        for (int cell = 0; cell < faces.Count; cell++)
        {
            // Every attempt needs its own array of visited dice, since a die tried in vain for one
            // cell may serve the next. If a cell finds no die even after moving others, no
            // complete assignment exists and the test fails.
            Assert.True(TryAssign(cell, new bool[dice.Count]), $"no die left for face {faces[cell]}");
        }

        // Finds a die for the cell, moving earlier cells to other dice where needed. Say A is on
        // dice 0 and 1 and B on die 0 only: A takes die 0 first, then B asks for it, A moves to
        // die 1, and B gets die 0. Taking the first free die without moving anyone would wrongly
        // report a failure there.
        bool TryAssign(int cell, bool[] seen)
        {
            for (int d = 0; d < dice.Count; d++)
            {
                if (!seen[d] && dice[d].Contains(faces[cell]))
                {
                    // Marked before the recursive call, so the displaced cell cannot ask for the
                    // same die again and the recursion ends.
                    seen[d] = true;
                    if (owner[d] < 0 || TryAssign(owner[d], seen))
                    {
                        owner[d] = cell;
                        return true;
                    }
                }
            }

            return false;
        }
    }

    [Fact]
    public void Get_dice_returns_a_fresh_list_each_time()
    {
        List<List<string>> first = VirtualBoard.GetDice(4, false);
        // After the removal, index 0 is the former second die, which is then emptied. Were one
        // list handed out to every caller, the next call would show 15 dice with an empty one in
        // front.
        first.RemoveAt(0);
        first[0].Clear();
        Assert.Equal(16, VirtualBoard.GetDice(4, false).Count);
        Assert.Equal(6, VirtualBoard.GetDice(4, false)[0].Count);
    }

    [Fact]
    public void The_letter_set_holds_the_first_character_of_every_face()
    {
        // The text has 17 characters but gives 16 faces, because "qu" is read as one. That face
        // adds only Q to the set; the U comes from the separate u further on.
        var board = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("quaeioustrlnmdchb"));
        Assert.Equal("QAEIOUSTRLNMDCHB".ToHashSet(), board.GetLetterSet());
    }

    /// <summary>
    /// The expected number excludes the cell itself: 3 at a corner, 5 along an edge, 8 inside.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 3)]
    [InlineData(4, 3, 3, 3)]
    [InlineData(4, 0, 3, 3)]
    [InlineData(4, 1, 0, 5)]
    [InlineData(4, 3, 2, 5)]
    [InlineData(4, 1, 2, 8)]
    [InlineData(6, 5, 5, 3)]
    [InlineData(6, 2, 5, 5)]
    [InlineData(6, 3, 3, 8)]
    public void Neighbours_include_the_cell_itself_and_never_count_it(int side, int x, int y, int expected)
    {
        var board = new VirtualBoard("1", false, side, false);
        ILetter cell = board.grid[x, y];
        List<ILetter> around = board.GetNeighbours(cell);
        Assert.Contains(cell, around);
        // GetNeighbours returns the cell along with those around it, hence the extra one, whereas
        // IsNeighbour denies that a cell neighbours itself. Code that walks the list has to skip
        // the cell on its own.
        Assert.Equal(expected + 1, around.Count);
        Assert.False(board.IsNeighbour(cell, cell));
        Assert.Equal(expected, board.grid.Cast<ILetter>().Count(other => board.IsNeighbour(cell, other)));
        foreach (ILetter other in board.grid)
        {
            // Recomputes adjacency from the coordinates: at most one step in both directions,
            // diagonals included, and not the same cell.
            bool touching = other != cell && Math.Abs(other.GetX() - x) <= 1 && Math.Abs(other.GetY() - y) <= 1;
            Assert.Equal(touching, board.IsNeighbour(cell, other));
        }
    }

    [Fact]
    public void Neighbours_come_columns_outer_rows_inner()
    {
        var board = new VirtualBoard("1", false, 4, false);
        var order = board.GetNeighbours(board.grid[1, 1]).Select(c => (c.GetX(), c.GetY())).ToList();
        // The exact sequence is compared, so swapping the two loops would fail although the same
        // nine cells came back.
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2) }, order);
    }

    /// <summary>
    /// The cases are letters, empty text, a number too large for 32 bits and a fraction.
    /// IsValidSeed only reports them; the constructor throws, and the test accepts any exception
    /// type.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("12.5")]
    public void A_seed_that_is_not_a_32_bit_integer_fails_to_build(string seed)
    {
        Assert.False(VirtualBoard.IsValidSeed(seed));
        Assert.ThrowsAny<Exception>(() => new VirtualBoard(seed, false, 4, false));
    }

    [Fact]
    public void Forced_letters_all_appear_on_the_board()
    {
        var board = new VirtualBoard("5", false, 4, false, "QUIET".ToList());
        var letters = board.grid.Cast<ILetter>().Select(c => c.GetLetter()).ToList();
        // With forced letters, faces are single characters, so Q stands alone here and never as
        // "Qu".
        Assert.All(letters, l => Assert.Equal(1, l.Length));
        foreach (char c in "QUIET")
        {
            Assert.Contains(c.ToString(), letters);
        }
    }

    /// <summary>
    /// Writes rows from top to bottom, so y is the outer loop although it is the second index of
    /// the grid. A multiplier of 0 is left out, and one of 2 or more follows the face, as in "D*2".
    /// </summary>
    private static string Render(VirtualBoard board)
    {
        var rows = new List<string>();
        for (int y = 0; y < board.boardSideCount; y++)
        {
            var cells = new List<string>();
            for (int x = 0; x < board.boardSideCount; x++)
            {
                ILetter c = board.grid[x, y];
                cells.Add(c.GetMultiplier() >= 2 ? $"{c.GetLetter()}*{c.GetMultiplier()}" : c.GetLetter());
            }

            rows.Add(string.Join(' ', cells));
        }

        return string.Join(" / ", rows);
    }
}
