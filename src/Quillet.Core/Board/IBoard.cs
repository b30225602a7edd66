namespace Quillet.Core;

/// <summary>A square grid of dice, indexed [x, y], shared by the generated and the on-screen board.</summary>
public interface IBoard
{
    ILetter[,] GetGrid();

    /// <summary>The cells around <paramref name="letter"/>, itself included; columns outer, rows inner.</summary>
    List<ILetter> GetNeighbours(ILetter letter);

    /// <summary>Whether the two cells touch (diagonals count); a cell is not its own neighbour.</summary>
    bool IsNeighbour(ILetter letterOne, ILetter letterTwo);

    string GetSeed();

    int GetSideCount();

    bool UsingMultipliers();
}
