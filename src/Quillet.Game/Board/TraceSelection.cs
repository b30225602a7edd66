namespace Quillet.Game;

/// <summary>
/// The path a finger traces through adjacent dice, kept apart from drawing and input so that the
/// rules of extending and backing up can be checked on their own.
/// </summary>
public sealed class TraceSelection<T>
    where T : class
{
    private readonly List<T> path = [];
    private readonly Func<T, T, bool> isNeighbour;

    public TraceSelection(Func<T, T, bool> isNeighbour)
    {
        this.isNeighbour = isNeighbour ?? throw new ArgumentNullException(nameof(isNeighbour));
    }

    /// <summary>The dice of the path in tracing order.</summary>
    public IReadOnlyList<T> Path => path;

    public int Count => path.Count;

    public T? Last => path.Count > 0 ? path[^1] : null;

    /// <summary>
    /// Applies a press on <paramref name="die"/>. A die that is not a neighbour of the last die
    /// (the last die itself included) is ignored; returning to the die before the last drops the
    /// last; any other die already in the path changes nothing.
    /// </summary>
    public TraceStep Press(T die, out T? removed)
    {
        ArgumentNullException.ThrowIfNull(die);
        removed = null;
        if (path.Count > 0)
        {
            if (!isNeighbour(path[^1], die))
            {
                return TraceStep.Ignored;
            }

            int index = path.IndexOf(die);
            if (index >= 0)
            {
                if (index == path.Count - 2)
                {
                    removed = path[^1];
                    path.RemoveAt(path.Count - 1);
                    return TraceStep.BackedUp;
                }

                return TraceStep.AlreadyInPath;
            }
        }

        path.Add(die);
        return TraceStep.Added;
    }

    /// <summary>Empties the path.</summary>
    public void Clear() => path.Clear();

    /// <summary>The traced text: each die's face in lower case, in order.</summary>
    public string GetText(Func<T, string> face)
    {
        ArgumentNullException.ThrowIfNull(face);
        var text = new System.Text.StringBuilder();
        foreach (T die in path)
        {
            text.Append(face(die).ToLowerInvariant());
        }

        return text.ToString();
    }
}
