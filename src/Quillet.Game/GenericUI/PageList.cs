namespace Quillet.Game;

/// <summary>A paged list of cards with next and previous controls; one card is current at a time.</summary>
public sealed class PageList<T> where T : PageListItem
{
    /// <summary>Called after a page change with the card that was current and the new one.</summary>
    public delegate void PageChangedDelegate(T previous, T current);

    public readonly List<T> listItems;
    public int pageIndex;
    public readonly int totalPagesCount;

    private PageChangedDelegate? nextCallback;
    private PageChangedDelegate? prevCallback;
    private Action<bool>? showNext;
    private Action<bool>? showPrev;

    public PageList(IEnumerable<T> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        listItems = new List<T>(cards);
        pageIndex = 0;
        totalPagesCount = listItems.Count;
    }

    /// <summary>Makes <paramref name="button"/> turn to the next page, shown only when there is one.</summary>
    public void SetNextListener(Quillet.Engine.UI.Button button, PageChangedDelegate? callback)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Next);
        SetNextListener(button.SceneObject.SetActive, callback);
    }

    public void SetPrevListener(Quillet.Engine.UI.Button button, PageChangedDelegate? callback)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Prev);
        SetPrevListener(button.SceneObject.SetActive, callback);
    }

    /// <summary>
    /// Remembers how to show or hide the next control and what to call after moving on;
    /// the control itself must call <see cref="Next"/>.
    /// </summary>
    public void SetNextListener(Action<bool> setVisible, PageChangedDelegate? callback)
    {
        showNext = setVisible;
        nextCallback = callback;
        SetPageButtonVisibility();
    }

    public void SetPrevListener(Action<bool> setVisible, PageChangedDelegate? callback)
    {
        showPrev = setVisible;
        prevCallback = callback;
        SetPageButtonVisibility();
    }

    public void Next() => MoveTo(Math.Min(pageIndex + 1, listItems.Count - 1), nextCallback);

    public void Prev() => MoveTo(Math.Max(pageIndex - 1, 0), prevCallback);

    public T? GetCurrentItem() => pageIndex >= 0 && pageIndex < listItems.Count ? listItems[pageIndex] : null;

    /// <summary>Moves to the first card with <paramref name="identifier"/>; stays put when none has it.</summary>
    public T? SetToItem(string identifier)
    {
        var index = listItems.FindIndex(c => c.itemIdentifier == identifier);
        if (index >= 0)
        {
            pageIndex = index;
        }

        SetPageButtonVisibility();
        return GetCurrentItem();
    }

    /// <summary>Replaces the card with the same id; nothing when no card has it.</summary>
    public void UpdateItem(T card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var index = listItems.FindIndex(c => c.id == card.id);
        if (index >= 0)
        {
            listItems[index] = card;
        }
    }

    public T? GetItemFromID(string id) => listItems.Find(c => c.id == id);

    public void SetPageButtonVisibility()
    {
        showPrev?.Invoke(pageIndex > 0);
        showNext?.Invoke(pageIndex < listItems.Count - 1);
    }

    private void MoveTo(int index, PageChangedDelegate? callback)
    {
        if (listItems.Count == 0)
        {
            return;
        }

        var previous = GetCurrentItem() ?? listItems[0];
        pageIndex = index;
        var current = listItems[pageIndex];
        current.Activate();
        SetPageButtonVisibility();
        callback?.Invoke(previous, current);
    }
}
