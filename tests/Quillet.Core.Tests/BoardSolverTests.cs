/*
 * Tests BoardSolver and the WordTrie it searches, from word filtering to scores. Random boards are
 * solved by both the fixture's solver and ReferenceSolver, and the results must match in words,
 * order and total. Small hand-made boards then pin single rules: repeated paths, scoring, the
 * minimum length and the two kinds of Q cell. The last tests cover how the tree is built from text
 * or packed bytes, and one board full of long words.
 */
using System.Globalization;
using Quillet.Core;

namespace Quillet.Core.Tests;

public class BoardSolverTests : IClassFixture<WordListFixture>
{
    private readonly WordListFixture list;

    public BoardSolverTests(WordListFixture list) => this.list = list;

    [Theory]
    [InlineData(4, false, false, 3)]
    [InlineData(4, true, false, 3)]
    [InlineData(4, false, false, 4)]
    [InlineData(5, true, false, 3)]
    [InlineData(5, false, true, 5)]
    [InlineData(6, true, true, 3)]
    [InlineData(6, false, false, 4)]
    public void The_fast_solver_agrees_with_the_literal_one_word_for_word_and_in_order(int side, bool multipliers, bool oldDice, int minLength)
    {
        // The reference solver is built with minimum 3, the lowest minLength in the rows, so it
        // still holds the words each row asks for.
        var reference = new ReferenceSolver(list.Words, 3);
        var random = new GameRandom(side * 1000 + minLength);
        for (int i = 0; i < 12; i++)
        {
            string seed = random.Range(0, 99999999).ToString("00000000", CultureInfo.InvariantCulture);
            var board = new VirtualBoard(seed, multipliers, side, oldDice);

            BoardSolverResults fast = list.Solver.Solve(board, minLength);
            (int score, List<KeyValuePair<string, int>> words) = reference.Solve(board, minLength);

            // Comparing lists rather than dictionaries makes the order of the found words part of
            // the check.
            Assert.Equal(words, fast.foundWords.ToList());
            Assert.Equal(score, fast.score);
            Assert.Equal(score, list.Solver.Score(board, minLength));
        }
    }

    [Fact]
    public void A_word_on_two_paths_is_listed_once_and_scored_twice()
    {
        // In a row T E E, "tee" has one path; with the second E below the T, it has two (either E first).
        var solver = new BoardSolver(["tee", "tea"], 3);
        // The faces fill the grid row by row, so the second E is two cells from the T and cannot
        // follow it directly.
        var board = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("teex" + "xxxx" + "xxxx" + "xxxx"));

        BoardSolverResults results = solver.Solve(board, 3);

        Assert.Equal(new[] { KeyValuePair.Create("tee", 1) }, results.foundWords);
        Assert.Equal(1, results.score);

        var twoWays = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("texx" + "exxx" + "xxxx" + "xxxx"));
        BoardSolverResults both = solver.Solve(twoWays, 3);
        Assert.Single(both.foundWords);
        // Each path adds the word's 1 point to the total, 1 + 1 = 2, while foundWords keeps a
        // single entry.
        Assert.Equal(2, both.score);
    }

    [Fact]
    public void Quiet_scores_classic_without_multipliers_and_default_plus_multipliers_with_them()
    {
        var solver = new BoardSolver(["quiet"], 3);
        var plain = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("quietxxxxxxxxxxxx"));
        Assert.Equal(2, solver.Solve(plain, 3).foundWords["quiet"]);

        VirtualBoard withMultipliers = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("quietxxxxxxxxxxxx"), useMultipliers: true, multiplierSeed: 8);
        // "quiet" covers four cells, Qu, I, E and T, in the top row, so the sum runs over x from 0
        // to 3.
        int sum = Enumerable.Range(0, 4).Sum(x => withMultipliers.grid[x, 0].GetMultiplier());
        // Guards the next assertion: if the chosen seed put no multipliers under the word, the
        // bonus would go untested.
        Assert.True(sum >= 2);
        Assert.Equal(4 + sum, solver.Solve(withMultipliers, 3).foundWords["quiet"]);
    }

    /// <summary>
    /// "qua" has three characters and enters the tree, but it uses two dice (Qu, A) and misses a
    /// minimum of 3. "quit" uses three dice, so it passes at 3 and fails at 4, and "quite" uses
    /// four.
    /// </summary>
    [Theory]
    [InlineData("qua", 3, false)]
    [InlineData("quit", 3, true)]
    [InlineData("quit", 4, false)]
    [InlineData("quite", 4, true)]
    public void The_minimum_counts_dice_while_the_tree_counts_characters(string word, int minLength, bool reported)
    {
        var solver = new BoardSolver([word], 3);
        // Padding to 17 characters gives 16 faces, because the leading "qu" becomes one cell.
        var board = VirtualBoard.FromFaces(VirtualBoard.ParseFaces(word + new string('x', 17 - word.Length)));
        Assert.Equal(reported, solver.Solve(board, minLength).foundWords.ContainsKey(word));
    }

    [Fact]
    public void A_lone_q_cell_matches_only_words_with_a_q_not_followed_by_u()
    {
        var solver = new BoardSolver(["qat", "quat", "qi"], 2);
        // Q, U, A and T do form a connected path here: Q in the corner, U diagonally below it, A
        // above the U, then T. "quat" must still be missing from the result, since a lone Q cell
        // may not be followed by a U.
        var lone = VirtualBoard.FromFaces(["Q", "A", "T", "X", "I", "U", "X", "X", "X", "X", "X", "X", "X", "X", "X", "X"]);
        Assert.Equal(new[] { "qat", "qi" }, solver.Solve(lone, 2).foundWords.Keys.Order());

        var qu = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("quatxxxxxxxxxxxxx"));
        Assert.Equal(new[] { "quat" }, solver.Solve(qu, 2).foundWords.Keys);
    }

    [Fact]
    public void Words_outside_a_to_z_and_short_words_are_left_out_of_the_tree()
    {
        // Only "tree" and "trees" survive: "Tree", "don't" and "café" have characters outside a to
        // z, "at" is too short, and the second "tree" adds nothing to the count.
        var trie = WordTrie.Build(["tree", "trees", "Tree", "don't", "café", "at", "tree"], 3);
        Assert.Equal(2, trie.WordCount);
        Assert.True(trie.Contains("tree"));
        Assert.True(trie.Contains("trees"));
        // "tre" is a prefix of stored words, so this shows that reaching a node is not enough to
        // count as a word.
        Assert.False(trie.Contains("tre"));
        Assert.False(trie.Contains("at"));
        Assert.False(trie.Contains("Tree"));
    }

    [Fact]
    public void The_tree_built_from_packed_bytes_matches_the_tree_built_from_text()
    {
        string path = Path.Combine(Path.GetTempPath(), "quillet-packed-" + Guid.NewGuid().ToString("N") + ".db");
        // The DataService is declared inside the try block, so it is disposed before the finally
        // block deletes the file.
        try
        {
            // Without pooling, closing the connection releases the file, which can then be
            // reopened and deleted.
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                connection.Open();
                using var create = connection.CreateCommand();
                // Of the nine rows, four should reach the tree: tree, quiet, qat and trees. The
                // rest are an accented word, a NULL, two with non-letters and one below the
                // minimum of 3.
                create.CommandText = "CREATE TABLE Word (text TEXT); INSERT INTO Word VALUES ('tree'), ('café'), (NULL), ('quiet'), ('qat'), ('a:b'), ('12'), ('trees'), ('at');";
                create.ExecuteNonQuery();
            }

            using DataService ds = DataService.OpenFile(path);
            WordTrie packed = WordTrie.BuildPacked(ds.GetPackedWords(), 3);
            WordTrie text = WordTrie.Build(ds.GetWords().Select(w => w.text), 3);
            // Equal node and shared counts show that the two trees have the same size, not just
            // the same number of words.
            Assert.Equal((4, text.NodeCount, text.SharedCount), (packed.WordCount, packed.NodeCount, packed.SharedCount));
            Assert.All(new[] { "tree", "trees", "quiet", "qat" }, w => Assert.True(packed.Contains(w)));
            Assert.False(packed.Contains("at"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_perslatgsineters_board_holds_long_words_and_every_find_is_traceable()
    {
        var board = VirtualBoard.FromFaces(VirtualBoard.ParseFaces("perslatgsineters"));
        BoardSolverResults results = list.Solver.Solve(board, 3);
        // The board reads pers / latg / sine / ters. "pleasing" runs P, L below it, E diagonally
        // up, A, S diagonally down, I, N, then G diagonally up.
        Assert.Contains("pleasing", results.foundWords.Keys);
        Assert.All(results.foundWords.Keys, w => Assert.Contains(w, list.Words));
        Assert.Equal(results.foundWords.Count, results.foundWords.Keys.Distinct().Count());
    }
}
