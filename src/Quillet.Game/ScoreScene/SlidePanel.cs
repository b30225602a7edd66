using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The drawer at the bottom of the results that slides up to show the played board.</summary>
public sealed class SlidePanel : Component
{
    /// <summary>Render layer of the drawer's dice.</summary>
    public const string DrawerLayer = "Drawer";

    public PhysicalBoard? board;
    public Button? slideButton;
    public float moveDist;
    public float moveTime = 0.5f;

    /// <summary>Scale of the drawer's board.</summary>
    public float boardScale = 0.257f;

    /// <summary>Room left under the open drawer's tray, so it never meets the screen's edge.</summary>
    public float bottomMargin = 24f;

    /// <summary>How far open the drawer is, 0 closed to 1 open, at every step of its moves.</summary>
    public Action<float>? onOpenAmountChanged;

    /// <summary>Whether the drawer is (moving) out.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The word whose path the drawer's board shows, if any.</summary>
    public string? ShownWord { get; private set; }

    private Tween? move;
    private float closedY;
    private bool dismissed;

    public void Setup(Challenge currentChallenge)
    {
        ArgumentNullException.ThrowIfNull(currentChallenge);
        if (board != null)
        {
            board.Setup(currentChallenge, null, false, true);
            board.SetLocalScale(boardScale);
            board.SetLetterLayer(DrawerLayer);
            board.SetLetterRotation(0);
            board.touchingLettersDisabled = true;
            // The tray is wider than the dice grid; the drawer travels far enough to show all of it,
            // with a margin below it.
            moveDist = ((CameraScaler.IsUsingSquareScaling() ? board.boardSize * 0.78f : board.boardSize) * PhysicalBoard.TrayShare) + bottomMargin;
        }

        closedY = Transform.AnchoredPosition.Y;
        moveTime = 0.5f;
        if (slideButton != null)
        {
            slideButton.OnClick.RemoveAllListeners();
            slideButton.OnClick.AddListener(SlideIn);
        }
    }

    private void SlideIn() => Slide(moveDist, true);

    private void SlideOut() => Slide(-moveDist, false);

    /// <summary>Shows the path of <paramref name="word"/> on the drawer's board, sliding the drawer up when it is down.</summary>
    public void ShowWord(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        if (board == null || dismissed)
        {
            return;
        }

        ShownWord = board.ShowPath(word.ToUpperInvariant()) ? word : null;
        if (!IsOpen && slideButton is { Interactable: true })
        {
            SlideIn();
        }
    }

    private void Slide(float distance, bool opening)
    {
        if (slideButton != null)
        {
            slideButton.Interactable = false;
            slideButton.OnClick.RemoveAllListeners();
        }

        IsOpen = opening;
        AudioClip clip = SoundLibrary.Get(opening ? ClipNames.BoxSlide01 : ClipNames.BoxSlide02);
        AudioManager.Instance.PlayAudioEffect(opening ? "SlideLeftAudioEffect" : "SlideRightAudioEffect", clip, null, 0.45f);
        Move(distance, () =>
        {
            if (slideButton != null)
            {
                slideButton.Interactable = true;
                slideButton.OnClick.AddListener(opening ? SlideOut : SlideIn);
            }
        });
    }

    public void DismissPermanently()
    {
        dismissed = true;
        if (slideButton != null)
        {
            slideButton.Interactable = false;
            slideButton.OnClick.RemoveAllListeners();
        }

        Move(-2.5f * moveDist, null);
    }

    /// <summary>How far open the drawer is: 0 closed (or dismissed), 1 fully open.</summary>
    public float OpenAmount => moveDist > 0f ? Math.Clamp((Transform.AnchoredPosition.Y - closedY) / moveDist, 0f, 1f) : 0f;

    private void Move(float distance, Action? done)
    {
        move?.Kill();
        Vector2 from = Transform.AnchoredPosition;
        var to = new Vector2(from.X, from.Y + distance);
        move = Tweens.Vector(new Vector3(from, 0), new Vector3(to, 0), moveTime, p =>
            {
                Transform.AnchoredPosition = new Vector2(p.X, p.Y);
                onOpenAmountChanged?.Invoke(OpenAmount);
            })
            .SetOwner(SceneObject)
            .OnComplete(done);
    }
}
