/*
 * Lets the player step through a list of options, with a flip animation between them. Setup
 * empties the list and wires the buttons, AddOption fills it, and SwitchOption moves pageIndex and
 * starts the Swap task. Swap plays the first half of the animation, changes the text and calls the
 * option's callback while the face is turned, then plays the second half. optionTexts and
 * optionCallbacks run in parallel, so one index serves both.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A paged option picker: one face per option, turned over by its animator on a page change.</summary>
public sealed class SimpleRotationItem : Component
{
    public SceneObject? mesh;
    public TileMaterial? contentMaterial;
    public TileMaterial? blankMaterial;
    public List<Image> frontPanels = [];
    public Button? nextButton;
    public Button? prevButton;
    public TextGraphic? mainText;

    public List<string> optionTexts = [];
    public List<Action?> optionCallbacks = [];
    public int pageIndex;

    /// <summary>
    /// The caller's wish to show the page buttons at all; RefreshPageButtons combines it with
    /// whether there is a page to go to.
    /// </summary>
    private bool pageButtonsVisible = true;
    private bool running;
    private TaskHandle? swapTask;

    public void Setup()
    {
        optionTexts = [];
        optionCallbacks = [];
        pageIndex = 0;
        if (nextButton != null)
        {
            nextButton.OnClick.RemoveAllListeners();
            nextButton.OnClick.AddListener(() =>
            {
                Log.Info("next");
                SwitchOption(pageIndex + 1);
            });
        }

        if (prevButton != null)
        {
            prevButton.OnClick.RemoveAllListeners();
            prevButton.OnClick.AddListener(() =>
            {
                Log.Info("prev");
                SwitchOption(pageIndex - 1);
            });
        }

        RefreshPageButtons();
    }

    public void AddOption(string option, Action? optionCallback)
    {
        optionTexts.Add(option);
        optionCallbacks.Add(optionCallback);
        // The first option is shown at once, without a flip, and its callback is not called.
        if (optionTexts.Count == 1 && mainText != null)
        {
            mainText.Text = option;
        }

        RefreshPageButtons();
    }

    public void SwitchOption(int index)
    {
        // Stepping past either end lands here and does nothing, so the list does not wrap round.
        if (index == pageIndex || index < 0 || index >= optionTexts.Count)
        {
            return;
        }

        var forward = index > pageIndex;
        // The index changes before the animation, so GetIndex already gives the new option while
        // the old text is still on the face.
        pageIndex = index;
        RefreshPageButtons();
        UISounds.FlipShort(UISounds.SimpleRotationFlipEffect, 1f);
        // Only one swap may run; one stopped before its midpoint never sets its text or calls its
        // callback.
        StopTask(swapTask);
        swapTask = StartTask(Swap(index, forward));
    }

    public void SetPageButtonVisibility(bool visible)
    {
        pageButtonsVisible = visible;
        RefreshPageButtons();
    }

    public void SetTextVisibility(bool visible) => mainText?.SceneObject.SetActive(visible);

    public void SetMaterial(bool content)
    {
        var material = content ? contentMaterial : blankMaterial;
        if (material == null)
        {
            return;
        }

        foreach (var panel in frontPanels)
        {
            material.ApplyTo(panel);
        }
    }

    public void SetButtonsEnabled(bool enabled)
    {
        if (nextButton != null)
        {
            nextButton.Interactable = enabled;
        }

        if (prevButton != null)
        {
            prevButton.Interactable = enabled;
        }
    }

    public int GetIndex() => pageIndex;

    /// <summary>True while a page turn runs.</summary>
    public bool IsSwapping => running;

    private System.Collections.IEnumerator Swap(int index, bool forward)
    {
        running = true;
        Log.Info("Running item swap animation!");
        SetButtonsEnabled(false);
        var animator = mesh?.GetComponent<Animator>();
        if (animator != null)
        {
            yield return AnimatorStates.PlayToEnd(animator, forward ? "swap_next_start" : "swap_prev_start");
        }

        // Without an animator there is no wait, and the text and callback follow directly.
        if (mainText != null)
        {
            mainText.Text = optionTexts[index];
        }

        optionCallbacks[index]?.Invoke();
        if (animator != null)
        {
            yield return AnimatorStates.PlayToEnd(animator, forward ? "swap_next_end" : "swap_prev_end");
        }

        SetButtonsEnabled(true);
        RefreshPageButtons();
        running = false;
        Log.Info("Swap animation completed!");
    }

    private void RefreshPageButtons()
    {
        var count = optionTexts.Count;
        prevButton?.SceneObject.SetActive(pageButtonsVisible && count > 0 && pageIndex > 0);
        // With three options, index 0 shows only next, index 1 shows both buttons and index 2 only
        // prev.
        nextButton?.SceneObject.SetActive(pageButtonsVisible && count > 0 && pageIndex < count - 1);
    }
}
