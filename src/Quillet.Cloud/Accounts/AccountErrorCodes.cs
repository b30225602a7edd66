/*
 * Keeps the wire code and HTTP status of each account error in one table, which the two outward
 * conversions and FromCode all search.
 */
namespace Quillet.Cloud;

/// <summary>Conversions between <see cref="AccountError"/> and its wire code and HTTP status.</summary>
public static class AccountErrorCodes
{
    /// <summary>
    /// An error without a row here makes ToCode and ToHttpStatus throw InvalidOperationException,
    /// so a new enum member needs its row as well. Codes are unique but statuses are not: 401
    /// stands for both WrongCredentials and Unauthenticated, so only the code leads back to one
    /// error.
    /// </summary>
    private static readonly (AccountError Error, string Code, int Status)[] Table =
    [
        (AccountError.InvalidInput, "invalid_input", 400),
        (AccountError.UserNameTaken, "user_name_taken", 409),
        (AccountError.WrongCredentials, "wrong_credentials", 401),
        (AccountError.TooManyAttempts, "too_many_attempts", 429),
        (AccountError.Unauthenticated, "unauthenticated", 401),
        (AccountError.NotFound, "not_found", 404),
        (AccountError.NotFriends, "not_friends", 403),
        (AccountError.PermissionDenied, "permission_denied", 403),
        (AccountError.TooManyRecipients, "too_many_recipients", 400),
        (AccountError.Unavailable, "unavailable", 503),
    ];

    public static string ToCode(AccountError error) => Table.First(t => t.Error == error).Code;

    public static int ToHttpStatus(AccountError error) => Table.First(t => t.Error == error).Status;

    /// <summary>The error of a wire code; unknown codes read as <see cref="AccountError.Unavailable"/>.</summary>
    public static AccountError FromCode(string? code)
    {
        // The comparison is exact in case, and null matches no row.
        foreach ((AccountError error, string known, int _) in Table)
        {
            if (string.Equals(known, code, StringComparison.Ordinal))
            {
                return error;
            }
        }

        return AccountError.Unavailable;
    }
}
