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

    /// <summary>Whether the drawer is (moving) out.</summary>
    public bool IsOpen { get; private set; }

    private Tween? move;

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
            // The tray is wider than the dice grid; the drawer travels far enough to show all of it.
            moveDist = (CameraScaler.IsUsingSquareScaling() ? board.boardSize * 0.78f : board.boardSize) * PhysicalBoard.TrayShare;
        }

        moveTime = 0.5f;
        if (slideButton != null)
        {
            slideButton.OnClick.RemoveAllListeners();
            slideButton.OnClick.AddListener(SlideIn);
        }
    }

    private void SlideIn() => Slide(moveDist, true);

    private void SlideOut() => Slide(-moveDist, false);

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
        if (slideButton != null)
        {
            slideButton.Interactable = false;
            slideButton.OnClick.RemoveAllListeners();
        }

        Move(-2.5f * moveDist, null);
    }

    private void Move(float distance, Action? done)
    {
        move?.Kill();
        Vector2 from = Transform.AnchoredPosition;
        var to = new Vector2(from.X, from.Y + distance);
        move = Tweens.Vector(new Vector3(from, 0), new Vector3(to, 0), moveTime, p => Transform.AnchoredPosition = new Vector2(p.X, p.Y))
            .SetOwner(SceneObject)
            .OnComplete(done);
    }
}
