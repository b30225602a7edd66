/*
 * Turns a tile to change which of two buttons it offers, or to offer none. SwapToButton passes the
 * request to the queue, whose StartFlip callback runs PlayFullSwapAnimation, changes the visible
 * face half way and reports the end through done. Update has to run each frame, both to drive the
 * queue and to change the look when the tile turns past its edge. The part fields must be assigned
 * before Initialise, which picks one mesh and starts with both faces hidden.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A 3D tile whose front flips between a blank face (0) and two button faces (1, 2). One flip runs
/// at a time; a request made meanwhile is queued, a later one replacing it.
/// </summary>
public sealed class MultiFlipButton : Component
{
    public const int NO_BUTTON = 0;
    public const int BUTTON_01 = 1;
    public const int BUTTON_02 = 2;

    internal const float HalfFlipTime = 0.15f;

    public SceneObject? meshParent;
    public SceneObject? mesh;
    public SceneObject? front;
    public TileMaterial? contentMaterial;
    public TileMaterial? blankMaterial;
    public Button? button1;
    public Button? button2;
    public SceneObject? content1;
    public SceneObject? content2;

    private readonly FlipSwapQueue<int> swaps;
    /// <summary>
    /// Side seen at the last check, so the look changes only when the tile crosses its edge.
    /// </summary>
    private bool showingBack;

    /// <summary>
    /// Built here because a field initialiser cannot refer to the instance method StartFlip.
    /// </summary>
    public MultiFlipButton() => swaps = new FlipSwapQueue<int>(NO_BUTTON, StartFlip, _ => RefreshMaterial());

    public int currentButtonID => swaps.Current;

    public bool inTransition => swaps.InTransition;

    public bool queuedSwap => swaps.HasQueuedSwap;

    public void Initialise()
    {
        if (front != null)
        {
            content1?.Transform.SetParent(front.Transform);
            content2?.Transform.SetParent(front.Transform);
        }

        if (meshParent != null && meshParent.Transform.ChildCount > 0)
        {
            // front may itself sit under meshParent; left in the list, it could be switched off
            // with the unused meshes.
            var meshes = meshParent.Transform.Children.Select(t => t.SceneObject).Where(o => o != front).ToList();
            if (meshes.Count > 0)
            {
                mesh = meshes[LookRandom.Range(0, meshes.Count)];
                foreach (var m in meshes)
                {
                    m.SetActive(m == mesh);
                }
            }
        }

        ShowFace(NO_BUTTON);
        RefreshMaterial();
    }

    public void SetButtonListeners(Action? list1, Action? list2, bool clearListeners)
    {
        SetButtonListener(BUTTON_01, list1, clearListeners);
        SetButtonListener(BUTTON_02, list2, clearListeners);
    }

    /// <summary>
    /// An id other than the two faces, or a face without a button, is ignored. With clearListeners
    /// false the earlier listeners stay in place ahead of the new ones.
    /// </summary>
    public void SetButtonListener(int buttonID, Action? listener, bool clearListeners)
    {
        var button = ButtonFor(buttonID);
        if (button == null)
        {
            return;
        }

        if (clearListeners)
        {
            button.OnClick.RemoveAllListeners();
        }

        // Pressing a face always turns the tile blank first; an action that wants a face back asks again.
        button.OnClick.AddListener(() => SwapToButton(NO_BUTTON, null, true));
        if (listener != null)
        {
            button.OnClick.AddListener(listener);
        }
    }

    public void SetButtonLabel(int buttonID, string label)
    {
        // Looks under the button first and then under the face's content, so either may carry the
        // label; if neither has a text, nothing happens.
        var text = ButtonFor(buttonID)?.SceneObject.GetComponentInChildren<TextGraphic>(true)
            ?? ContentFor(buttonID)?.GetComponentInChildren<TextGraphic>(true);
        if (text != null)
        {
            text.Text = label;
        }
    }

    public void SwapToButton(int buttonID, Action? endCallback, bool playAudio) => swaps.SwapTo(buttonID, endCallback, playAudio);

    /// <summary>
    /// Sets Interactable, while flips toggle Enabled, so the end of a flip does not undo a call
    /// with false.
    /// </summary>
    public void SetInteractive(bool interactive)
    {
        if (button1 != null)
        {
            button1.Interactable = interactive;
        }

        if (button2 != null)
        {
            button2.Interactable = interactive;
        }
    }

    /// <summary>Gives the face the content surface (true) or the blank one.</summary>
    public void SetMaterial(bool content)
    {
        var material = content ? contentMaterial : blankMaterial;
        var face = mesh?.FindChild("item_front")?.GetComponent<Image>() ?? front?.GetComponent<Image>();
        if (material != null && face != null)
        {
            material.ApplyTo(face);
        }
    }

    /// <summary>The whole flip with its sound; the mid-point comes on the frame after the half turn.</summary>
    public void PlayFullSwapAnimation(Action? midCallback, Action? endCallback, bool playAudio)
    {
        if (playAudio)
        {
            UISounds.FlipShort(UISounds.ItemEffect, 0.65f);
        }

        SetButtonsEnabled(false);
        // Enables the buttons before calling endCallback, so a flip started from that callback can
        // disable them again without being undone here.
        void Finish()
        {
            SetButtonsEnabled(true);
            endCallback?.Invoke();
        }

        if (front != null)
        {
            // The two half turns add up to 360 degrees, so the tile ends as it began. The mid
            // callback is only queued, and the second turn is started without waiting for it.
            FlipTurn.About(front, Vector3.UnitX, 180f, HalfFlipTime, () =>
            {
                if (midCallback != null)
                {
                    MainThreadQueue.executeInUpdate(midCallback);
                }

                FlipTurn.About(front, Vector3.UnitX, 180f, HalfFlipTime, Finish);
            });
            return;
        }

        // Without front, the mesh's animator plays the flip; without that too, both callbacks run
        // at once, so the face still changes and the caller still hears of the end.
        var animator = mesh?.GetComponent<Animator>();
        if (animator == null)
        {
            midCallback?.Invoke();
            Finish();
            return;
        }

        StartTask(AnimatorFlip(animator, midCallback, Finish));
    }

    public override void Update()
    {
        swaps.Update();
        ShowBackWhenTurned();
    }

    /// <summary>
    /// Past a quarter turn the viewer sees the tile's back: plain wood without a label, as a real
    /// tile would show, instead of the face drawn mirrored.
    /// </summary>
    private void ShowBackWhenTurned()
    {
        if (front == null)
        {
            return;
        }

        // The z part is the cosine of the turn about x: 0.5 at 60 degrees, still the face, and
        // -0.5 at 120 degrees, the back.
        var back = Vector3.Transform(Vector3.UnitZ, front.Transform.LocalRotation).Z < 0f;
        if (back == showingBack)
        {
            return;
        }

        showingBack = back;
        // Both buttons are faded, as the active one can change while the back is showing; using
        // alpha leaves the active state to ShowFace.
        foreach (var button in new[] { button1, button2 })
        {
            if (button != null)
            {
                button.SceneObject.GetOrAddComponent<CanvasGroup>().Alpha = back ? 0f : 1f;
            }
        }

        if (back)
        {
            SetMaterial(false);
        }
        else
        {
            RefreshMaterial();
        }
    }

    private System.Collections.IEnumerator AnimatorFlip(Animator animator, Action? midCallback, Action finish)
    {
        yield return AnimatorStates.PlayToEnd(animator, "swap_start");
        midCallback?.Invoke();
        yield return AnimatorStates.PlayToEnd(animator, "swap_end");
        finish();
    }

    private void StartFlip(int face, bool playAudio, Action done) =>
        PlayFullSwapAnimation(() =>
        {
            ShowFace(face);
            RefreshMaterial();
        }, done, playAudio);

    /// <summary>
    /// NO_BUTTON matches neither test, so it hides both buttons and both contents.
    /// </summary>
    private void ShowFace(int face)
    {
        button1?.SceneObject.SetActive(face == BUTTON_01);
        content1?.SetActive(face == BUTTON_01);
        button2?.SceneObject.SetActive(face == BUTTON_02);
        content2?.SetActive(face == BUTTON_02);
    }

    /// <summary>
    /// Does nothing unless both materials and front are set; a tile without front keeps its surface
    /// until SetMaterial is called directly.
    /// </summary>
    private void RefreshMaterial()
    {
        if (contentMaterial != null && blankMaterial != null && front != null)
        {
            SetMaterial(swaps.Current != NO_BUTTON);
        }
    }

    private void SetButtonsEnabled(bool enabled)
    {
        if (button1 != null)
        {
            button1.Enabled = enabled;
        }

        if (button2 != null)
        {
            button2.Enabled = enabled;
        }
    }

    private Button? ButtonFor(int id) => id switch
    {
        BUTTON_01 => button1,
        BUTTON_02 => button2,
        _ => null,
    };

    private SceneObject? ContentFor(int id) => id switch
    {
        BUTTON_01 => content1,
        BUTTON_02 => content2,
        _ => null,
    };
}
