/*
 * Tests the global helpers that derive ids and seeds from the clock, and the repair of missing
 * global state. Week ids, day ids and seed prefixes are read under a GameStateScope with a fixed
 * date. Random seed codes use the shared board generator, while guest names and short challenge
 * ids use the separate Names generator, and several tests depend on that split. The rest cover
 * StateFixer, the default challenge, bans and board sizes.
 */
using System.Globalization;
using Quillet.Core;

namespace Quillet.Core.Tests;

public class GlobalGameStateTests
{
    /// <summary>
    /// The year is that of the calendar date, not of the ISO week. 1 January 2021 lies in ISO week
    /// 53 of 2020 but gives 2153, and 30 December 2024 lies in week 1 of 2025 but gives 2401. The
    /// offset moves the date by whole weeks before the id is made.
    /// </summary>
    [Theory]
    [InlineData("2024-12-30", 0, "2401")]
    [InlineData("2021-01-01", 0, "2153")]
    [InlineData("2021-01-04", 0, "2101")]
    [InlineData("2025-02-10", 0, "2507")]
    [InlineData("2025-02-16", 0, "2507")]
    [InlineData("2025-02-17", 0, "2508")]
    [InlineData("2025-02-17", -1, "2507")]
    [InlineData("2024-12-23", 1, "2401")]
    [InlineData("2026-01-01", 0, "2601")]
    [InlineData("2027-01-01", 0, "2753")]
    public void Week_ids_join_the_calendar_year_to_the_iso_week(string day, int offset, string expected)
    {
        using var scope = new GameStateScope(DateTime.Parse(day, CultureInfo.InvariantCulture).AddHours(13));
        Assert.Equal(expected, GlobalGameState.GetWeekID(offset));
    }

    [Theory]
    [InlineData("2021-01-01", "2153")]
    [InlineData("2021-01-04", "2101")]
    [InlineData("2026-12-22", "2652")]
    [InlineData("2020-12-31", "2053")]
    [InlineData("2025-12-29", "2501")]
    public void The_week_id_of_a_date_matches_the_week_id_of_that_day(string day, string expected)
    {
        DateTime date = DateTime.Parse(day, CultureInfo.InvariantCulture);
        using var scope = new GameStateScope(date.AddHours(13));
        Assert.Equal(expected, GlobalGameState.GetWeekID(date));
        // The overload that takes an offset starts from the clock, which stands on the same day,
        // so both overloads must agree.
        Assert.Equal(expected, GlobalGameState.GetWeekID(0));
    }

    [Fact]
    public void The_iso_week_agrees_with_the_framework_over_ten_years()
    {
        // Walks 3652 days, which takes in the year ends where ISO weeks and calendar years part.
        for (var day = new DateTime(2018, 1, 1); day < new DateTime(2028, 1, 1); day = day.AddDays(1))
        {
            Assert.Equal(ISOWeek.GetWeekOfYear(day), GlobalGameState.GetIso8601WeekOfYear(day));
        }
    }

    [Theory]
    [InlineData(-1, "2024_11_04")]
    [InlineData(0, "2024_11_05")]
    [InlineData(27, "2024_12_02")]
    [InlineData(57, "2025_01_01")]
    public void Day_ids_count_days_from_today(int offset, string expected)
    {
        // Half an hour before midnight, so an offset of one day must move the calendar date by
        // exactly one whatever the hour.
        using var scope = new GameStateScope(new DateTime(2024, 11, 5, 23, 30, 0));
        Assert.Equal(expected, GlobalGameState.GetDayID(offset));
        Assert.Equal("241105", GlobalGameState.GetShortDayID(Clock.Current.Now));
    }

    [Fact]
    public void Random_seed_codes_use_the_digits_0_to_8_only()
    {
        // Each code reseeds from the clock, so a clock that stood still would repeat one code 500
        // times and show four digits at most.
        using var scope = new GameStateScope(new DateTime(2025, 3, 1, 8, 0, 0), stepClock: true);
        var digits = new HashSet<char>();
        for (int i = 0; i < 500; i++)
        {
            string code = GlobalGameState.GenerateRandomSeedCode();
            Assert.Equal(4, code.Length);
            digits.UnionWith(code);
        }

        // Requires both that no 9 appears and that the other nine digits all turn up.
        Assert.Equal("012345678".ToHashSet(), digits);
    }

    /// <summary>
    /// The prefix is the two-digit month and then the two-digit year, so March 2025 gives 0325.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, "0325")]
    [InlineData(2024, 11, "1124")]
    [InlineData(2031, 1, "0131")]
    public void Complete_seeds_start_with_month_and_year(int year, int month, string prefix)
    {
        using var scope = new GameStateScope(new DateTime(year, month, 9, 12, 0, 0));
        string seed = GlobalGameState.GenerateNewCompleteSeed();
        Assert.Equal(GlobalGameState.SeedLength, seed.Length);
        Assert.StartsWith(prefix, seed, StringComparison.Ordinal);
        Assert.Equal(prefix, GlobalGameState.GenerateSeedDateCode());
    }

    [Fact]
    public void The_random_code_reseeds_from_the_clock()
    {
        using var scope = new GameStateScope(new DateTime(2025, 3, 1, 8, 0, 0));
        string first = GlobalGameState.GenerateRandomSeedCode();
        // Moves the shared generator on between the two calls. With the clock fixed, the second
        // code can only match if generating it reseeds first.
        GameRandom.Shared.Range(0, 1000);
        Assert.Equal(first, GlobalGameState.GenerateRandomSeedCode());
    }

    /// <summary>
    /// Unlike the four-digit code, this seed continues the shared sequence: reseeding by hand
    /// repeats the list, and the values within one list differ.
    /// </summary>
    [Fact]
    public void Completely_random_seeds_are_eight_digits_without_reseeding()
    {
        using var scope = new GameStateScope();
        GameRandom.Shared.Reseed(3);
        string[] first = Enumerable.Range(0, 50).Select(_ => GlobalGameState.GenerateCompletelyRandomSeed()).ToArray();
        GameRandom.Shared.Reseed(3);
        string[] second = Enumerable.Range(0, 50).Select(_ => GlobalGameState.GenerateCompletelyRandomSeed()).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, s => Assert.Matches("^[0-9]{8}$", s));
        // Leaves room for a few chance repeats among the 50 draws, but fails if each call
        // restarted the generator.
        Assert.True(first.Distinct().Count() > 45);
    }

    // 10519 is a seed whose first draw from 0 to 99998 is 42 (found by a separate implementation).
    [Fact]
    public void Short_challenge_ids_are_the_day_and_five_drawn_digits()
    {
        // Fixes the generator used for names and short ids. Its first draw, 42, is padded to five
        // digits after the day: 241105 and 00042.
        using var scope = new GameStateScope(namesSeed: 10519);
        Assert.Equal("24110500042", Challenge.GetNewShortChallengeID(new DateTime(2024, 11, 5, 18, 0, 0)));
        Assert.Matches("^241105[0-9]{5}$", Challenge.GetNewShortChallengeID(new DateTime(2024, 11, 5)));
    }

    // 14954 is a seed whose first draw from 0 to 9998 is 42.
    [Fact]
    public void Guest_names_carry_four_drawn_digits()
    {
        using var scope = new GameStateScope(namesSeed: 14954);
        // The same draw is padded to four digits here.
        Assert.Equal("Guest (0042)", User.GetNewRandomGuestName());
    }

    // Two players who start on the same board reseed the shared generator alike; their guest names
    // and short IDs must still differ, and drawing them must not move the board's sequence.
    [Fact]
    public void Guest_names_and_short_ids_do_not_follow_the_board_generator()
    {
        // The same seed as in the guest name test, so a name drawn from the shared generator would
        // come out as "Guest (0042)", which the last assertion rules out.
        const int BoardSeed = 14954;
        List<(string Name, string Id, int NextBoardDraw)> runs = [];
        foreach (int namesSeed in new[] { 1, 2 })
        {
            using var scope = new GameStateScope(namesSeed: namesSeed);
            GameRandom.Shared.Reseed(BoardSeed);
            string name = User.GetNewRandomGuestName();
            string id = Challenge.GetNewShortChallengeID(new DateTime(2024, 11, 5));
            // The board draw is taken after the name and the id, so it shows whether making them
            // moved the shared sequence.
            runs.Add((name, id, GameRandom.Shared.Range(0, int.MaxValue)));
        }

        // Gives the draw that follows the reseed directly, as the baseline for both runs.
        GameRandom.Shared.Reseed(BoardSeed);
        int untouched = GameRandom.Shared.Range(0, int.MaxValue);
        Assert.NotEqual(runs[0].Name, runs[1].Name);
        Assert.NotEqual(runs[0].Id, runs[1].Id);
        Assert.All(runs, r => Assert.Equal(untouched, r.NextBoardDraw));
        Assert.NotEqual("Guest (0042)", runs[0].Name);
    }

    /// <summary>
    /// Neither instance is given a seed. Four draws are compared rather than one, since a single
    /// draw from 9999 values could match by chance.
    /// </summary>
    [Fact]
    public void Each_run_draws_its_names_from_a_differently_seeded_generator()
    {
        CoreServices first = new();
        CoreServices second = new();
        int[] a = [.. Enumerable.Range(0, 4).Select(_ => first.Names.Range(0, 9999))];
        int[] b = [.. Enumerable.Range(0, 4).Select(_ => second.Names.Range(0, 9999))];
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// Null and empty count alike as missing, and id and name are filled in independently of each
    /// other.
    /// </summary>
    [Theory]
    [InlineData(null, null, "555510", "Offline")]
    [InlineData("", "", "555510", "Offline")]
    [InlineData(null, "Ann", "555510", "Ann")]
    [InlineData("u1", null, "u1", "Offline")]
    [InlineData("u1", "Ann", "u1", "Ann")]
    public void The_safety_fix_fills_a_missing_identity(string? id, string? name, string expectedId, string expectedName)
    {
        using var scope = new GameStateScope();
        GlobalGameState.State.userID = id;
        GlobalGameState.State.userName = name;
        // Both flags start as true so that the test can see whether the fix clears them.
        GlobalGameState.State.loggedIn = true;
        GlobalGameState.State.isGuest = true;

        StateFixer.SafetyFix();

        Assert.Equal((expectedId, expectedName), (GlobalGameState.userID, GlobalGameState.userName));
        // Only a missing id clears the two flags and creates a user object. A missing name alone
        // is replaced by "Offline" and leaves the login as it was.
        bool fixedId = string.IsNullOrEmpty(id);
        Assert.Equal(!fixedId, GlobalGameState.loggedIn);
        Assert.Equal(!fixedId, GlobalGameState.isGuest);
        Assert.Equal(fixedId, GlobalGameState.user != null);
    }

    [Fact]
    public void A_missing_current_challenge_becomes_a_brief_default_game()
    {
        using var scope = new GameStateScope();
        StateFixer.SafetyFix();
        Challenge challenge = GlobalGameState.GetCurrentChallenge();
        Assert.Equal(GameTime.TimeOption.brief, challenge.gameTimeOption);
        // The default challenge is stored on first use, so a second read returns the same object
        // and the message is logged only once.
        Assert.Same(challenge, GlobalGameState.GetCurrentChallenge());
        Assert.Single(scope.Lines, l => l.Message == "No challenge provided, using a default challenge.");
    }

    /// <summary>
    /// Being logged in is necessary but not sufficient: the ban in userStats overrides it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    public void Banned_players_are_not_counted_as_logged_in(bool loggedIn, bool banned, bool allowed, bool isBanned)
    {
        using var scope = new GameStateScope();
        GlobalGameState.State.loggedIn = loggedIn;
        GlobalGameState.State.userStats = new UserStats { accountBanned = banned };
        Assert.Equal(allowed, GlobalGameState.IsLoggedInAndNotBanned());
        Assert.Equal(isBanned, GlobalGameState.IsBanned());
    }

    /// <summary>
    /// Any int can be cast to the enum, so 7 and -1 stand for undefined sizes, which fall back to a
    /// side of 4.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    [InlineData(7, 4)]
    [InlineData(-1, 4)]
    public void Board_sizes_map_to_side_counts(int size, int side)
    {
        Assert.Equal(side, BoardSettings.GetSideCount((BoardSettings.BoardSize)size));
    }
}
