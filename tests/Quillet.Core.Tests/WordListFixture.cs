using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>The packaged word list, read once for the solver tests.</summary>
public sealed class WordListFixture
{
    public WordListFixture()
    {
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        Words = ds.GetWords().Select(w => w.text).ToList();
        Solver = new BoardSolver(Words, 3);
    }

    public List<string> Words { get; }

    public BoardSolver Solver { get; }
}
