using System.Globalization;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>One row of the challenge list: when, who or which board, its state and its kind.</summary>
public sealed class ChallengeListItem : Component
{
    /// <summary>How times read in the list and the info panel (local time).</summary>
    public const string TimeFormat = "dd/MM | HH:mm";

    public TextLabel? text1;
    public TextLabel? text2;
    public SceneObject? completionIndicator;
    public SceneObject? completionOutlineIndicator;
    public SceneObject? exclamationMark;
    public SceneObject? rankedIndicator;
    public SceneObject? soloIndicator;
    public SceneObject? multiIndicator;
    public ToggleButton? selectButton;
    public IAchievementItem? item;

    public string? id => item?.id;

    /// <summary>A stored UTC time as the player's clock shows it.</summary>
    public static string FormatTime(DateTime time)
    {
        DateTime utc = time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(time, DateTimeKind.Utc) : time;
        return utc.ToLocalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>Everything off: no marks, no kind, empty texts.</summary>
    public void Clear()
    {
        item = null;
        SetTexts(string.Empty, string.Empty);
        SetMarks(false, false);
        SetNew(false);
        SetType(null);
    }

    public void SetTexts(string time, string name)
    {
        if (text1 != null)
        {
            text1.Text = time;
        }

        if (text2 != null)
        {
            text2.Text = name;
        }
    }

    public void SetMarks(bool won, bool finishedNotWon)
    {
        completionIndicator?.SetActive(won);
        completionOutlineIndicator?.SetActive(finishedNotWon);
    }

    public void SetNew(bool isNew) => exclamationMark?.SetActive(isNew);

    /// <summary>The kind badge; none for other kinds or null.</summary>
    public void SetType(Challenge.GameType? type)
    {
        rankedIndicator?.SetActive(type == Challenge.GameType.Ranked);
        soloIndicator?.SetActive(type == Challenge.GameType.Solo);
        multiIndicator?.SetActive(type == Challenge.GameType.Multi);
    }

    public bool IsNewMarked => exclamationMark?.ActiveSelf ?? false;

    public bool IsWonMarked => completionIndicator?.ActiveSelf ?? false;

    public bool IsFinishedMarked => completionOutlineIndicator?.ActiveSelf ?? false;

    /// <summary>The kind badge shown, or null.</summary>
    public Challenge.GameType? ShownType =>
        rankedIndicator?.ActiveSelf == true ? Challenge.GameType.Ranked
        : soloIndicator?.ActiveSelf == true ? Challenge.GameType.Solo
        : multiIndicator?.ActiveSelf == true ? Challenge.GameType.Multi
        : null;
}
