/*
 * Switches between contents that are paired with buttons by index. Setup comes first: it adds the
 * click listeners, takes the first label's colour as the full text colour and hides the contents.
 * GoToTab then records the choice and SetTabUI applies it to buttons and contents.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Tab buttons over one content object each: the chosen button pressed and bold, the others faded, one content shown.</summary>
public sealed class TabHolder : Component
{
    public const float UnselectedAlpha = 0.65f;

    public List<Button> tabButtons = [];
    public List<SceneObject> tabContents = [];
    public int selectedTab = -1;

    private Color textColour = Color.White;

    /// <summary>
    /// Leaves no tab chosen, so a GoToTab call must follow to show anything. Call it once: a second
    /// call would add the listeners again and could pick up a faded colour.
    /// </summary>
    public void Setup()
    {
        for (int i = 0; i < tabButtons.Count; i++)
        {
            // The listener needs its own copy, because by the time of a click the shared i has
            // reached tabButtons.Count.
            int index = i;
            tabButtons[i].OnClick.AddListener(() => GoToTab(index));
        }

        if (tabButtons.Count > 0 && Label(tabButtons[0]) is { } first)
        {
            textColour = first.Color;
        }

        foreach (SceneObject content in tabContents)
        {
            content.SetActive(false);
        }
    }

    public void GoToTab(int tabIndex)
    {
        selectedTab = tabIndex;
        SetTabUI(tabIndex);
    }

    /// <summary>
    /// Leaves selectedTab alone. An index that matches no tab, such as -1, hides all contents and
    /// leaves all buttons clickable.
    /// </summary>
    public void SetTabUI(int tabIndex)
    {
        for (int i = 0; i < tabButtons.Count; i++)
        {
            bool chosen = i == tabIndex;
            // The chosen button cannot be pressed again, so its listeners do not fire for a tab
            // already shown.
            tabButtons[i].Interactable = !chosen;
            if (Label(tabButtons[i]) is { } label)
            {
                label.Color = chosen ? textColour : textColour.WithAlpha(UnselectedAlpha);
                label.Font = chosen ? FontFace.BodyBold : FontFace.Body;
            }
        }

        for (int i = 0; i < tabContents.Count; i++)
        {
            tabContents[i].SetActive(i == tabIndex);
        }
    }

    public void SetTabListener(int tabIndex, Action action) => tabButtons[tabIndex].OnClick.AddListener(action);

    public T? GetContent<T>(int tabIndex) where T : Component => tabContents[tabIndex].GetComponent<T>();

    public SceneObject GetContentObject(int tabIndex) => tabContents[tabIndex];

    private static TextLabel? Label(Button button) => button.SceneObject.GetComponentInChildren<TextLabel>(true);
}
