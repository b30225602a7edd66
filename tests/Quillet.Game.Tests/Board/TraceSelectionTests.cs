/*
 * Checks the rules by which TraceSelection grows and shrinks a path, on a fixed 3 by 3 grid of
 * cells. The theory replays a string of presses and looks at the last step and the text left over;
 * the fact looks at which cell is handed back when the path shrinks.
 */
namespace Quillet.Game.Tests;

public class TraceSelectionTests
{
    private sealed record Cell(int X, int Y, string Face);

    private static readonly Cell[,] Cells = Build();

    private static Cell[,] Build()
    {
        string[] faces = ["C", "A", "T", "S", "Qu", "I", "E", "T", "O"];
        var cells = new Cell[3, 3];
        for (int i = 0; i < 9; i++)
        {
            // Fills row by row: i = 5 gives x = 2, y = 1 and the face "I", so the rows read C A T,
            // S Qu I, E T O.
            cells[i % 3, i / 3] = new Cell(i % 3, i / 3, faces[i]);
        }

        return cells;
    }

    /// <summary>
    /// Diagonal neighbours count as adjacent, but a cell is not its own neighbour.
    /// </summary>
    private static bool Adjacent(Cell a, Cell b) => a != b && Math.Abs(a.X - b.X) <= 1 && Math.Abs(a.Y - b.Y) <= 1;

    /// <summary>
    /// Pressing the cell just before the last one drops the last, while a cell further back leaves
    /// the path alone. After C A T Qu, pressing T gives "cat", but pressing A keeps "catqu".
    /// </summary>
    public static TheoryData<string, string, string> Presses => new()
    {
        // presses (x,y) ; text after ; step of the last press
        { "0,0 1,0 2,0", "cat", nameof(TraceStep.Added) },
        { "0,0 1,0 0,0", "c", nameof(TraceStep.BackedUp) },
        { "0,0 1,0 2,0 1,1 0,0", "catqu", nameof(TraceStep.AlreadyInPath) },
        { "0,0 2,0", "c", nameof(TraceStep.Ignored) },
        { "0,0 1,0 1,0", "ca", nameof(TraceStep.Ignored) },
        { "1,1 2,2", "quo", nameof(TraceStep.Added) },
        { "0,0 1,0 2,0 1,1 2,0", "cat", nameof(TraceStep.BackedUp) },
        { "0,0 1,0 2,0 1,1 1,0", "catqu", nameof(TraceStep.AlreadyInPath) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void PressesFollowTheTracingRules(string presses, string text, string lastStep)
    {
        var selection = new TraceSelection<Cell>(Adjacent);
        TraceStep step = TraceStep.Ignored;
        foreach (string press in presses.Split(' '))
        {
            int[] xy = press.Split(',').Select(int.Parse).ToArray();
            // Only the step of the final press survives the loop, which is what the row names.
            step = selection.Press(Cells[xy[0], xy[1]], out _);
        }

        Assert.Equal(lastStep, step.ToString());
        Assert.Equal(text, selection.GetText(c => c.Face));
    }

    [Fact]
    public void BackingUpReportsTheDroppedDie()
    {
        var selection = new TraceSelection<Cell>(Adjacent);
        selection.Press(Cells[0, 0], out _);
        selection.Press(Cells[1, 1], out _);

        Assert.Equal(TraceStep.BackedUp, selection.Press(Cells[0, 0], out Cell? removed));
        Assert.Same(Cells[1, 1], removed);
        Assert.Same(Cells[0, 0], selection.Last);
    }
}
