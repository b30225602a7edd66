using System.Collections;
using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The running score, with a short effect each time it changes.</summary>
public sealed class GameScore : Component
{
    public const float ShiftTime = 0.6f;

    public TextLabel? gameScore;
    public SceneObject? scoreShiftEffect;

    /// <summary>The score's tile: a change turns it over from the old number to the new.</summary>
    public FlipTile? scoreTile;

    private TaskHandle? reveal;
    private string shownText = "0";

    public void SetScore(int score)
    {
        string next = score.ToString(CultureInfo.InvariantCulture);
        if (scoreTile != null)
        {
            scoreTile.Turn(shownText, next, ShiftTime);
        }
        else
        {
            scoreShiftEffect?.SetActive(true);
            gameScore?.SceneObject.SetActive(false);
        }

        shownText = next;
        reveal?.Stop();
        reveal = StartTask(Reveal(score));
    }

    private IEnumerator Reveal(int score)
    {
        yield return new WaitForSeconds(ShiftTime);
        scoreTile?.Finish();
        scoreShiftEffect?.SetActive(false);
        if (gameScore != null)
        {
            gameScore.Text = score.ToString(CultureInfo.InvariantCulture);
            gameScore.SceneObject.SetActive(true);
        }

        reveal = null;
    }
}
