using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The menu's rating prompt: at spaced-out menu starts it asks for stars; four or five lead to the
/// store page, fewer to a thank-you that invites feedback. Its pace comes from the remote settings
/// and from counters kept in the stored settings.
/// </summary>
public sealed class CTAManager : Component
{
    public const int StarCount = 5;

    public SmartDialogBox? ratePage;
    public SmartDialogBox? positivePage;
    public SmartDialogBox? negativePage;

    /// <summary>Opens the store page in the browser; the scene sets it.</summary>
    public Action<Uri>? openStorePage;

    /// <summary>Which store page the platform uses.</summary>
    public Func<bool> isApplePlatform = () => OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() || OperatingSystem.IsTvOS();

    /// <summary>The page the store button opens, chosen at the last showing.</summary>
    public Uri? storePage;

    /// <summary>Hides the three pages, wires the stars and exits, and makes every star usable.</summary>
    public void Setup()
    {
        foreach (SmartDialogBox? page in new[] { ratePage, positivePage, negativePage })
        {
            page?.Setup();
            page?.Hide();
        }

        if (ratePage != null)
        {
            SmartDialogBox rate = ratePage;
            for (int i = 0; i < StarCount; i++)
            {
                int stars = i + 1;
                rate.ActivateButton(i);
                rate.SetDownListener(i, () => OnStarPressed(stars));
                rate.SetListener(i, () => OnStarClicked(stars));
            }

            rate.SetExitListener(() =>
            {
                rate.Hide();
                FirebaseLogger.LogRatingCTADismissedEvent();
            });
        }

        if (positivePage != null)
        {
            SmartDialogBox positive = positivePage;
            positive.SetExitListener(() =>
            {
                positive.Hide();
                FirebaseLogger.LogRatingCTADismissedEvent();
            });
        }
    }

    /// <summary>Whether any of the three pages is on screen.</summary>
    public bool IsShowing => new[] { ratePage, positivePage, negativePage }.Any(p => p != null && p.SceneObject.ActiveSelf);

    /// <summary>A return to the menu: shows the prompt when the counters and settings allow it.</summary>
    public void NotifyShowOpportunity()
    {
        RemoteConfig config = RemoteConfig.Instance;
        int shown = Preferences.GetInt(PreferenceKeys.CTA_SHOW_COUNT, 0);
        if (Preferences.GetInt(PreferenceKeys.CTA_RATING_CLICKED, 0) == 1 || shown >= config.MaxCTAShowCount)
        {
            return;
        }

        int starts = Preferences.GetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 0);
        if (starts <= 0)
        {
            return;
        }

        int between = config.StartsBetweenCTA;
        if (between == 0 || (between != -1 && starts % between != 0))
        {
            return;
        }

        Preferences.SetInt(PreferenceKeys.CTA_SHOW_COUNT, shown + 1);
        Preferences.Save();
        storePage = StorePages.Choose(isApplePlatform() ? config.IOSRateURL : config.AndroidRateURL);
        if (positivePage != null)
        {
            SmartDialogBox positive = positivePage;
            Uri page = storePage;
            positive.SetListener(0, () =>
            {
                Preferences.SetInt(PreferenceKeys.CTA_RATING_CLICKED, 1);
                Preferences.Save();
                openStorePage?.Invoke(page);
                positive.Hide();
                FirebaseLogger.LogRatingCTAClickedEvent();
            });
        }

        ratePage?.ActivateAllButtons();
        ratePage?.Show();
        FirebaseLogger.LogRatingCTAShownEvent();
    }

    /// <summary>Pressing star k (k of 2 or more) lights the stars below it.</summary>
    public void OnStarPressed(int stars)
    {
        for (int i = 0; i < stars - 1 && stars >= 2; i++)
        {
            ratePage?.DeactivateButton(i);
        }
    }

    /// <summary>A star chosen: the thank-you for one to three, the store page offer for four or five.</summary>
    public void OnStarClicked(int stars)
    {
        FirebaseLogger.LogRatingCTAStarClickedEvent(stars);
        FirebaseLogger.LogRatingCTAStarClickedEvent();
        ratePage?.Hide();
        RemoteConfig config = RemoteConfig.Instance;
        if (stars == 1)
        {
            Preferences.SetInt(PreferenceKeys.CTA_RATING_CLICKED, 1);
            Preferences.Save();
        }

        if (stars <= 3)
        {
            negativePage?.SetInfoText(config.CTANegativeInfoText);
            negativePage?.Show();
        }
        else
        {
            positivePage?.SetInfoText(config.CTAPositiveInfoText);
            positivePage?.Show();
        }
    }
}
