/*
 * Turns a tile's front about its Y axis between 0 and -90 to show or hide its face. SwapToState
 * hands each request to a FlipSwapQueue, which Update drives and which calls StartTurn to run a
 * turn; StartTurn reports the end through its done callback. EnsureInitialised does its work once,
 * from Start or the first swap, whichever comes first, and picks the mesh whose face SetMaterials
 * paints.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A tile with one button face that turns edge-on (hidden) or back to the front (shown) about its
/// up axis. Like the other flip controls it runs one turn at a time and queues one request.
/// </summary>
public sealed class RotateFlipButton : Component
{
    internal const float TurnTime = 0.25f;
    internal const float HiddenAngle = -90f;

    public SceneObject? meshes;
    public SceneObject? front;
    public TileMaterial? contentMaterial;
    public TileMaterial? blankMaterial;
    public Button? button;
    public SceneObject? content;

    private readonly FlipSwapQueue<bool> swaps;
    private SceneObject? mesh;
    /// <summary>
    /// The angle the last turn was aimed at, not the one on screen; StartTurn works out the next
    /// delta from it.
    /// </summary>
    private float angle;
    private bool initialised;

    public RotateFlipButton() => swaps = new FlipSwapQueue<bool>(true, StartTurn);

    public bool currentState => swaps.Current;

    public bool inTransition => swaps.InTransition;

    public bool queuedSwap => swaps.HasQueuedSwap;

    public override void Start() => EnsureInitialised();

    public override void Update() => swaps.Update();

    public void SwapToState(bool newState, Action? endCallback, bool playAudio)
    {
        EnsureInitialised();
        swaps.SwapTo(newState, endCallback, playAudio);
    }

    public void SetButtonListener(Action? listener, bool clearListeners)
    {
        if (button == null)
        {
            return;
        }

        if (clearListeners)
        {
            button.OnClick.RemoveAllListeners();
        }

        // The tile's own hide is attached even when listener is null, so a click still turns it
        // away.
        button.OnClick.AddListener(() => SwapToState(false, null, false));
        if (listener != null)
        {
            button.OnClick.AddListener(listener);
        }
    }

    public void SetInteractive(bool interactive)
    {
        if (button != null)
        {
            button.Interactable = interactive;
        }
    }

    public void SetButtonLabel(string label)
    {
        var text = button?.SceneObject.GetComponentInChildren<TextGraphic>(true) ?? content?.GetComponentInChildren<TextGraphic>(true);
        if (text != null)
        {
            text.Text = label;
        }
    }

    /// <summary>Turns the tile to its hidden side without sound.</summary>
    public void Hide() => SwapToState(false, null, false);

    /// <summary>Gives the face the content surface (true) or the blank one.</summary>
    public void SetMaterials(bool content)
    {
        var material = content ? contentMaterial : blankMaterial;
        var face = mesh?.FindChild("item_front")?.GetComponent<Image>() ?? front?.GetComponent<Image>();
        if (material != null && face != null)
        {
            material.ApplyTo(face);
        }
    }

    private void EnsureInitialised()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        if (front != null)
        {
            // The content hangs under the front so that it turns with it.
            content?.Transform.SetParent(front.Transform);
        }

        if (meshes != null)
        {
            // The front may itself be a child of meshes; leaving it out keeps the loop below from
            // switching it off.
            var choices = meshes.Transform.Children.Select(t => t.SceneObject).Where(o => o != front).ToList();
            if (choices.Count > 0)
            {
                mesh = choices[LookRandom.Range(0, choices.Count)];
                foreach (var m in choices)
                {
                    m.SetActive(m == mesh);
                }
            }
        }

        SetMaterials(true);
    }

    private void StartTurn(bool shown, bool playAudio, Action done)
    {
        if (playAudio)
        {
            UISounds.FlipShort(UISounds.ItemEffect, 0.65f);
        }

        // The surface changes as the turn begins, so a tile turning into view already carries its
        // content.
        SetMaterials(shown);
        if (button != null)
        {
            button.Enabled = false;
        }

        void Finish()
        {
            if (button != null)
            {
                button.Enabled = true;
            }

            // The button is enabled before done is called, so that a turn started from within done
            // can disable it again.
            done();
        }

        if (front == null)
        {
            Finish();
            return;
        }

        var target = shown ? 0f : HiddenAngle;
        // Hiding from 0 gives -90 - 0 = -90, and showing again gives 0 - (-90) = 90.
        var delta = target - angle;
        angle = target;
        FlipTurn.About(front, Vector3.UnitY, delta, TurnTime, Finish);
    }
}
