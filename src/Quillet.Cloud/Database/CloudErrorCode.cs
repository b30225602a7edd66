/*
 * Holds the strings that CloudException takes as its code and puts before the message, so
 * InvalidPath with "a key must not be empty" reads "invalid_path: a key must not be empty".
 */
namespace Quillet.Cloud;

/// <summary>Error codes carried by failed operations, the same in process and on the wire.</summary>
public static class CloudErrorCode
{
    public const string PermissionDenied = "permission_denied";
    public const string InvalidPath = "invalid_path";
    public const string InvalidValue = "invalid_value";
    public const string TooLarge = "too_large";
    public const string RateLimited = "rate_limited";
    public const string Conflict = "conflict";
    public const string Unauthenticated = "unauthenticated";
    public const string BadRequest = "bad_request";
    public const string Disconnected = "disconnected";
    public const string Aborted = "aborted";
    public const string Unavailable = "unavailable";
    public const string Internal = "internal";
}
