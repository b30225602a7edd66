using System.Globalization;

namespace Quillet.Core;

/// <summary>
/// Everything that must outlive a scene (read here, written through <see cref="State"/>): the current
/// user, login flags, the game handed to the next scene, scene-flow flags; plus seed codes and the
/// day and week keys. Main thread only.
/// </summary>
public static class GlobalGameState
{
    public const int RecentHistoryCount = 30;
    public const int MaxPlayerCount = 8;
    public const int SeedLength = 8;
    public const string DAY_ID_FORMAT = "yyyy_MM_dd";
    public const string SHORT_DAY_ID_FORMAT = "yyMMdd";
    public const string SHORT_WEEK_ID_FORMAT = "yy{0}";

    /// <summary>The state of this run, held by the installed <see cref="CoreServices"/>.</summary>
    public static GameState State => CoreServices.Current.State;

    public static User? user => State.user;

    public static string? userID => State.userID;

    public static string? userName => State.userName;

    public static bool isGuest => State.isGuest;

    public static bool loggedIn => State.loggedIn;

    public static bool fbChallengesEnabled => State.fbChallengesEnabled;

    public static UserStats? userStats => State.userStats;

    public static Challenge? currentChallenge => State.currentChallenge;

    public static OrderedDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer> shopItemsDict => State.shopItemsDict;

    public static bool deblurOnNextStart => State.deblurOnNextStart;

    public static bool splashScreenShown => State.splashScreenShown;

    public static void SetCurrentChallenge(Challenge? challenge) => State.currentChallenge = challenge;

    /// <summary>The game for the next scene; a default brief game when none was set.</summary>
    public static Challenge GetCurrentChallenge()
    {
        GameState state = State;
        if (state.currentChallenge == null)
        {
            Log.Info("No challenge provided, using a default challenge.");
            state.currentChallenge = new Challenge { gameTimeOption = GameTime.TimeOption.brief };
        }

        return state.currentChallenge;
    }

    public static string? GetUsername() => userName;

    public static string? GetUserID() => userID;

    public static bool IsLoggedIn() => loggedIn;

    public static bool IsBanned() => userStats != null && userStats.accountBanned;

    public static bool IsLoggedInAndNotBanned() => loggedIn && !IsBanned();

    /// <summary>
    /// Four digits 0–8 after reseeding the shared generator from the clock's local tick count
    /// (its low 32 bits); every later draw of the shared generator follows from this reseed.
    /// </summary>
    public static string GenerateRandomSeedCode()
    {
        GameRandom random = GameRandom.Shared;
        random.Reseed(unchecked((int)Clock.Current.Now.Ticks));
        var code = new System.Text.StringBuilder(4);
        for (int i = 0; i < 4; i++)
        {
            code.Append(random.Range(0, 9).ToString(CultureInfo.InvariantCulture));
        }

        return code.ToString();
    }

    /// <summary>Today's month and two-digit year, MMYY.</summary>
    public static string GenerateSeedDateCode()
    {
        DateTime now = Clock.Current.Now;
        string month = now.Month.ToString("00.##", CultureInfo.InvariantCulture);
        string year = now.Year.ToString("00.##", CultureInfo.InvariantCulture);
        return month + year.Substring(2, 2);
    }

    /// <summary>Date code then random code (the random code is drawn first).</summary>
    public static string GenerateNewCompleteSeed()
    {
        string randomCode = GenerateRandomSeedCode();
        string dateCode = GenerateSeedDateCode();
        return dateCode + randomCode;
    }

    /// <summary>Eight digits from one draw of the shared generator, without reseeding.</summary>
    public static string GenerateCompletelyRandomSeed() =>
        GameRandom.Shared.Range(0, 99999999).ToString("00000000.########", CultureInfo.InvariantCulture);

    /// <summary>Today's local date plus <paramref name="offset"/> days, "yyyy_MM_dd".</summary>
    public static string GetDayID(int offset) => GetDayID(Clock.Current.Now.AddDays(offset));

    public static string GetDayID(DateTime date) => date.ToString(DAY_ID_FORMAT, CultureInfo.InvariantCulture);

    public static string GetShortDayID(DateTime date) => date.ToString(SHORT_DAY_ID_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// The calendar year's two digits and the ISO 8601 week, "yyww", for the week
    /// <paramref name="offset"/> weeks from now.
    /// </summary>
    public static string GetWeekID(int offset)
    {
        DateTime t = Clock.Current.Now;
        if (offset != 0)
        {
            t = t.AddDays(7 * offset);
        }

        return GetWeekID(t);
    }

    /// <summary>The week key "yyww" of the week holding <paramref name="t"/>.</summary>
    public static string GetWeekID(DateTime t)
    {
        int week = GetIso8601WeekOfYear(t);
        string weekText = week.ToString("00.##", CultureInfo.InvariantCulture);
        // "yy" is the calendar year of t, not the ISO week-numbering year.
        return t.ToString("yy", CultureInfo.InvariantCulture) + weekText;
    }

    /// <summary>The ISO 8601 week number (1–53) of <paramref name="time"/>.</summary>
    public static int GetIso8601WeekOfYear(DateTime time)
    {
        Calendar calendar = CultureInfo.InvariantCulture.Calendar;
        DayOfWeek day = calendar.GetDayOfWeek(time);
        if (day >= DayOfWeek.Monday && day <= DayOfWeek.Wednesday)
        {
            time = time.AddDays(3);
        }

        return calendar.GetWeekOfYear(time, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
    }

    /// <summary>Back to the values at start (tests).</summary>
    public static void ResetForTests() => State.Reset();
}
