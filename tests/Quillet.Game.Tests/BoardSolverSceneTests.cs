/*
 * Drives the board solver scene in a headless host, with its database replaced by a local SQLite
 * tree store. One theory posts daily challenges for a range of days and reads them back from the
 * store; the other asks for a board holding given words and solves the board it reports. Results
 * are read from the store, the controller's Posted list and the captured log lines.
 */
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class BoardSolverSceneTests : IDisposable
{
    private readonly SceneHarness harness = new();
    /// <summary>
    /// The random suffix gives each test instance a folder of its own, so no stored challenges
    /// carry over from another case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillet-board-solver-test-" + Guid.NewGuid().ToString("N"));
    private readonly TreeStore store;

    public BoardSolverSceneTests()
    {
        Directory.CreateDirectory(folder);
        store = TreeStore.OpenSqlite(Path.Combine(folder, "t.db"));
        harness.Host.Scenes.Register(new BoardSolverSceneBuilder());
    }

    public void Dispose()
    {
        // The store is closed before its folder is deleted, since an open database file can block
        // the deletion.
        harness.Dispose();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// In these rows a non-zero end is followed by one more day: 0 to 3 gives offsets 0 to 4, and 2
    /// to 2 gives 2 and 3. With both fields at 0 only day 0 is posted.
    /// </summary>
    [Theory]
    [InlineData("0", "0", new[] { 0 })]
    [InlineData("0", "3", new[] { 0, 1, 2, 3, 4 })]
    [InlineData("2", "2", new[] { 2, 3 })]
    public void PostingARangeStoresOneRichBoardPerDay(string start, string end, int[] offsets)
    {
        harness.Host.Scenes.LoadSceneImmediately(BoardSolverController.SceneName);
        BoardSolverController controller = SceneObject.FindComponent<BoardSolverController>()!;
        // Set after the scene has loaded but before the host is stepped, so the connection awaited
        // below runs against the local store.
        controller.firebase = ServiceJobDatabase.Over(store);
        Assert.True(harness.Host.StepUntil(() => harness.LogLines.Contains("Firebase authentication successful!"), 5000), "the scene connected");
        controller.startDayField!.Text = start;
        controller.endDayField!.Text = end;
        controller.postChallengeButton!.Press();
        // Answers arrive over later frames, so the test steps until each expected day has one, or
        // gives up after 5000 steps.
        Assert.True(harness.Host.StepUntil(() => controller.Posted.Count == offsets.Length, 5000), "every day answered");

        string[] days = [.. offsets.Select(GlobalGameState.GetDayID)];
        // Both sides are sorted because the order in which answers arrive is not part of the
        // check.
        Assert.Equal(days.Order(), controller.Posted.Select(p => p.Day).Order());
        Assert.All(controller.Posted, p => Assert.True(p.Stored));
        TreeMap posted = Assert.IsType<TreeMap>(store.Read(["daily", "challenges"]));
        // Comparing the whole key set also catches a day that was stored without being asked for.
        Assert.Equal(days.Order(), posted.Keys.Order());
        foreach (string day in days)
        {
            string seed = Assert.IsType<string>(store.Read(["daily", "challenges", day, "seed_code"]));
            Assert.True(VirtualBoard.IsValidSeed(seed));
            Assert.Equal((long)Challenge.GameType.Daily, store.Read(["daily", "challenges", day, "game_type"]));
        }

        // Only a lone day prints its board's words.
        Assert.Equal(end == "0", harness.LogLines.Any(l => l.StartsWith("Total words: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("tea,ate", true)]
    [InlineData("tea, ate", false)]
    public void ABoardFromWordsHoldsEveryWordAndASpaceAfterACommaNeverMatches(string words, bool found)
    {
        harness.Host.Scenes.LoadSceneImmediately(BoardSolverController.SceneName);
        BoardSolverController controller = SceneObject.FindComponent<BoardSolverController>()!;
        controller.firebase = ServiceJobDatabase.Over(store);
        harness.Host.Step();
        controller.wordField!.Text = words;
        // Calls the handler directly, and the log is read without another step, so the search must
        // have finished when this returns.
        controller.OnBoardFromWordsClicked();

        string? line = harness.LogLines.FirstOrDefault(l => l.StartsWith("A board with the given words was found: ", StringComparison.Ordinal));
        Assert.Equal(found, line != null);
        // One of the two messages must appear and the other must not.
        Assert.Equal(!found, harness.LogLines.Contains("No board found with the given words."));
        if (line != null)
        {
            string seed = line["A board with the given words was found: ".Length..];
            // Solves the reported seed afresh, so the test checks the letters on the board and not
            // just the message.
            BoardSolverResults solved = controller.boardSolver!.Solve(new VirtualBoard(seed, false, 4, false), 3);
            Assert.Contains("tea", solved.foundWords.Keys);
            Assert.Contains("ate", solved.foundWords.Keys);
        }
    }
}
