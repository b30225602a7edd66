/*
 * Holds the JSON bodies that the account routes bind; the properties are nullable because a client
 * may omit them, and the endpoints replace null before calling the service.
 */
using System.Text.Json.Serialization;

namespace Quillet.Server;

/// <summary>Bodies of the account endpoints.</summary>
public static class AccountRequests
{
    /// <summary>
    /// The property: target is needed because JsonPropertyName applies to properties, not
    /// constructor parameters.
    /// </summary>
    public sealed record SignUp(
        [property: JsonPropertyName("user_name")] string? UserName,
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("password")] string? Password);

    public sealed record LogIn(
        [property: JsonPropertyName("user_name")] string? UserName,
        [property: JsonPropertyName("password")] string? Password);

    public sealed record AddFriend([property: JsonPropertyName("user_name")] string? UserName);

    public sealed record AppRequest(
        [property: JsonPropertyName("to")] string[]? To,
        [property: JsonPropertyName("message")] string? Message,
        [property: JsonPropertyName("title")] string? Title,
        [property: JsonPropertyName("data")] string? Data);
}
