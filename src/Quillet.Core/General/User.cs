using System.Globalization;

namespace Quillet.Core;

/// <summary>The record of the current user.</summary>
public sealed class User
{
    public const string GuestBackupName = "Guest";
    public const string DummyName = "Offline";
    public const string DummyID = "555510";

    public string userName = GuestBackupName;
    public string userID = DummyID;
    public bool isLoggedIn;
    public bool isGuest;
    public bool fbChallengesEnabled;

    /// <summary>"Guest (nnnn)": four digits from the run's own name generator, never the board generator.</summary>
    public static string GetNewRandomGuestName() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "Guest ({0})",
            CoreServices.Current.Names.Range(0, 9999).ToString("0000.####", CultureInfo.InvariantCulture));
}
