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

    private TaskHandle? reveal;

    public void SetScore(int score)
    {
        scoreShiftEffect?.SetActive(true);
        gameScore?.SceneObject.SetActive(false);
        reveal?.Stop();
        reveal = StartTask(Reveal(score));
    }

    private IEnumerator Reveal(int score)
    {
        yield return new WaitForSeconds(ShiftTime);
        scoreShiftEffect?.SetActive(false);
        if (gameScore != null)
        {
            gameScore.Text = score.ToString(CultureInfo.InvariantCulture);
            gameScore.SceneObject.SetActive(true);
        }

        reveal = null;
    }
}
