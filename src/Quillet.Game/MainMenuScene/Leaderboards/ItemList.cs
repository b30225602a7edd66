using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// A tabbed list of leaderboard rows with time navigation: each tab button keeps its own rows, and the
/// previous and next buttons step the shown period back (to 10 periods) and forward (to now).
/// </summary>
public sealed class ItemList : Component
{
    public Func<SceneObject, LeaderboardItem>? itemTemplate;
    public SceneObject? contentParent;
    public List<Button> tabs = [];
    public int selectedTab = -1;
    public Button? prevTimeButton;
    public Button? nextTimeButton;
    public TextLabel? timeNavText;
    public Dictionary<Button, List<LeaderboardItemData>> tabContentDict = [];

    /// <summary>0 = now, −1 = one period back.</summary>
    public int currentTimeNav;

    /// <summary>How a tab button looks chosen (true) or not; the builder's look.</summary>
    public Action<Button, bool>? tabLook;

    /// <summary>Whose row is framed.</summary>
    public Func<string?> currentUserID = GlobalGameState.GetUserID;

    private readonly (int Min, int Max) timeNavRange = (-10, 0);
    private readonly Dictionary<int, Action> tabListeners = [];
    private readonly List<LeaderboardItem> rows = [];
    private Action<int>? timeNavListener;
    private bool timeNavVisible = true;

    public int OldestTimeNav => timeNavRange.Min;

    /// <summary>The row objects made so far (shown or hidden).</summary>
    public IReadOnlyList<LeaderboardItem> Rows => rows;

    public void Setup()
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            int index = i;
            tabs[i].OnClick.RemoveAllListeners();
            tabs[i].OnClick.AddListener(() =>
            {
                DefaultTabAction(index);
                if (tabListeners.TryGetValue(index, out Action? listener))
                {
                    listener();
                }
            });
        }

        prevTimeButton?.OnClick.RemoveAllListeners();
        prevTimeButton?.OnClick.AddListener(Previous);
        nextTimeButton?.OnClick.RemoveAllListeners();
        nextTimeButton?.OnClick.AddListener(Next);
        SetTimeNavButtonVisibility(true);
        Clear();
    }

    /// <summary>The tab's default action without its listener.</summary>
    public void GoToTab(int tabIndex)
    {
        if (tabIndex >= 0 && tabIndex < tabs.Count)
        {
            DefaultTabAction(tabIndex);
        }
    }

    public void SetTabContent(int tabIndex, List<LeaderboardItemData> contents) => tabContentDict[tabs[tabIndex]] = contents ?? [];

    /// <summary>The rows stored for the tab; an empty list when none are.</summary>
    public List<LeaderboardItemData> GetTabContent(int tabIndex) =>
        tabIndex >= 0 && tabIndex < tabs.Count && tabContentDict.TryGetValue(tabs[tabIndex], out List<LeaderboardItemData>? rows) ? rows : [];

    /// <summary>Forgets the rows stored for the tab, so that they are fetched again.</summary>
    public void ClearTabContent(int tabIndex)
    {
        if (tabIndex >= 0 && tabIndex < tabs.Count)
        {
            tabContentDict.Remove(tabs[tabIndex]);
        }
    }

    /// <summary>Runs after the tab's default action when its button is pressed; replaces an earlier one.</summary>
    public void SetTabListener(int tabIndex, Action action) => tabListeners[tabIndex] = action;

    /// <summary>Called with the new offset after a step in time.</summary>
    public void SetTimeNavListener(Action<int> action) => timeNavListener = action;

    public void SetTimeNavButtonVisibility(bool visible)
    {
        timeNavVisible = visible;
        prevTimeButton?.SceneObject.SetActive(visible && currentTimeNav > timeNavRange.Min);
        nextTimeButton?.SceneObject.SetActive(visible && currentTimeNav < timeNavRange.Max);
    }

    /// <summary>Draws the tab: its button pressed, its stored rows filled, every other row hidden.</summary>
    public void SetTabUI(int tabIndex)
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            tabs[i].Interactable = i != tabIndex;
            tabLook?.Invoke(tabs[i], i == tabIndex);
        }

        // A tab without rows of its own shows none, never the rows of the tab before it.
        List<LeaderboardItemData> contents = GetTabContent(tabIndex);
        string? me = currentUserID();
        for (int k = 0; k < contents.Count; k++)
        {
            LeaderboardItem? row = RowAt(k);
            if (row == null)
            {
                break;
            }

            row.SceneObject.SetActive(true);
            row.Fill(contents[k], me != null && contents[k].userID == me);
        }

        for (int k = contents.Count; k < rows.Count; k++)
        {
            rows[k].Clear();
            rows[k].SceneObject.SetActive(false);
        }
    }

    /// <summary>Empties and hides every row object.</summary>
    public void Clear()
    {
        foreach (LeaderboardItem row in rows)
        {
            row.Clear();
            row.SceneObject.SetActive(false);
        }
    }

    /// <summary>The rows shown now.</summary>
    public IEnumerable<LeaderboardItem> ShownRows() => rows.Where(r => r.SceneObject.ActiveSelf);

    private void DefaultTabAction(int tabIndex)
    {
        if (currentTimeNav != 0)
        {
            // The rows of a past period are not the tab's own: fetch them again next time.
            ClearTabContent(selectedTab);
        }

        selectedTab = tabIndex;
        currentTimeNav = 0;
        SetTabUI(tabIndex);
        SetTimeNavButtonVisibility(true);
    }

    private void Previous() => Step(-1);

    private void Next() => Step(1);

    private void Step(int by)
    {
        int next = currentTimeNav + by;
        if (next < timeNavRange.Min || next > timeNavRange.Max)
        {
            return;
        }

        currentTimeNav = next;
        SetTimeNavButtonVisibility(timeNavVisible);
        timeNavListener?.Invoke(currentTimeNav);
    }

    private LeaderboardItem? RowAt(int k)
    {
        if (k < rows.Count)
        {
            return rows[k];
        }

        if (itemTemplate == null || contentParent == null)
        {
            return null;
        }

        LeaderboardItem row = itemTemplate(contentParent);
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        rows.Add(row);
        return row;
    }
}
