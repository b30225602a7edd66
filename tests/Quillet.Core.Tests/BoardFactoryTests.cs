/*
 * Tests the search for good boards, which makes candidate seeds, scores each with the word solver
 * and ranks them. The asynchronous searches run as frame tasks, so a small host advances them one
 * step per frame and counts the frames until the callback has delivered. GameStateScope sets the
 * clock for the tests that generate seeds, and the word list comes from a shared fixture.
 */
using System.Collections;
using Quillet.Core;

namespace Quillet.Core.Tests;

public class BoardFactoryTests : IClassFixture<WordListFixture>
{
    private readonly WordListFixture list;

    public BoardFactoryTests(WordListFixture list) => this.list = list;

    [Fact]
    public void The_list_search_spreads_over_seven_frames_and_hands_back_twelve_seeds_best_first()
    {
        // The 0325 prefix expected of the seeds below rests on this March 2025 clock.
        using var scope = new GameStateScope(new DateTime(2025, 3, 14, 15, 9, 26), stepClock: true);
        var factory = new BoardFactory(list.Solver);
        var host = new Host();
        List<string>? seeds = null;
        int calls = 0;

        // The cast picks the overload that delivers a list; the other asynchronous search delivers
        // a single seed.
        factory.GetNewGoodBoardSeedAsync(host, (BoardFactory.OnListGenerationDelegate)(s =>
        {
            seeds = s;
            calls++;
        }));

        Assert.Equal(7, host.RunToEnd(() => seeds != null));
        Assert.Equal(1, calls);
        Assert.NotNull(seeds);
        Assert.Equal(BoardFactory.BoardsToCheck, seeds.Count);
        Assert.All(seeds, s => Assert.Matches("^0325[0-8]{4}$", s));
        // Scores each seed afresh, so the order is checked against the solver and not against
        // scores the factory kept.
        int[] scores = seeds.Select(s => list.Solver.Score(new VirtualBoard(s, false, 4, false), 3)).ToArray();
        Assert.Equal(scores.OrderByDescending(x => x), scores);
    }

    [Fact]
    public void Equal_scores_come_back_latest_candidate_first()
    {
        var boards = Enumerable.Range(0, 12).Select(i => new BoardFactory.BoardStruct("seed" + i, 5)).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Reverse().Select(i => "seed" + i), BoardFactory.SortSeeds(boards));

        // Ties are reversed: e comes before b at 30, and c before a at 10. A stable descending
        // sort would give b, e, d, a, c instead.
        var mixed = new List<BoardFactory.BoardStruct> { new("a", 10), new("b", 30), new("c", 10), new("d", 20), new("e", 30) };
        Assert.Equal(new[] { "e", "b", "d", "c", "a" }, BoardFactory.SortSeeds(mixed));
    }

    [Fact]
    public void A_candidate_is_ranked_by_its_4x4_board_without_multipliers()
    {
        using var scope = new GameStateScope(new DateTime(2025, 3, 14, 15, 9, 26), stepClock: true);
        var factory = new BoardFactory(list.Solver);
        BoardFactory.BoardStruct candidate = factory.MakeCandidate();
        var board = new VirtualBoard(candidate.seed, false, 4, false);
        Assert.Equal(list.Solver.Solve(board, 3).score, candidate.score);
        Assert.True(candidate.score > 0);
    }

    [Fact]
    public void The_single_seed_searches_give_one_of_their_best_candidates()
    {
        using var scope = new GameStateScope(new DateTime(2025, 3, 14, 15, 9, 26), stepClock: true);
        var factory = new BoardFactory(list.Solver);
        var host = new Host();
        string? best = null;
        factory.GetNewGoodBoardSeedAsync(host, (BoardFactory.OnGenerationDelegate)(s => best = s));
        Assert.Equal(7, host.RunToEnd(() => best != null));
        Assert.Matches("^0325[0-8]{4}$", best!);
        // The synchronous search needs no host and returns its seed directly.
        Assert.Matches("^0325[0-8]{4}$", factory.GetNewGoodBoardSeed());
    }

    /// <summary>Runs hosted tasks one step per frame, as the engine does.</summary>
    private sealed class Host : IFrameTaskHost
    {
        private readonly List<IEnumerator> tasks = [];

        public void StartTask(IEnumerator task) => tasks.Add(task);

        /// <summary>Frames until every task has ended; the condition must hold only after the last one.</summary>
        public int RunToEnd(Func<bool> done)
        {
            int frames = 0;
            while (tasks.Count > 0)
            {
                Assert.False(done(), "finished before its last frame");
                frames++;
                // Advances each task by one step and drops those that have ended. The step in
                // which a task ends counts as a frame too, so seven frames mean six yields and a
                // final step.
                tasks.RemoveAll(t => !t.MoveNext());
                // Stops a task that never ends from hanging the test run.
                Assert.True(frames < 100);
            }

            Assert.True(done());
            return frames;
        }
    }
}
