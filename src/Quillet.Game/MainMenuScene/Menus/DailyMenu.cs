using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>The daily challenge screen.</summary>
public sealed class DailyMenu : MainSubmenu
{
    public const string Title = "DAILY CHALLENGE";

    /// <summary>Days back from today that the screen shows.</summary>
    public int dayOffset;

    public FirebaseManager? firebaseManager;

    public MenuView.ClickedDelegate? onStartGameClicked;
    public MenuView.ClickedDelegate? onScoreScreenClicked;

    public static DailyMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return screen.Attach<DailyMenu>();
    }

    public void Setup()
    {
    }

    public void RefreshDayButtons()
    {
    }

    public void RequestData(int offset, bool refresh) => dayOffset = offset;
}
