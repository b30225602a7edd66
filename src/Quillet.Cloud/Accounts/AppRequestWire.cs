using System.Globalization;
using System.Text.Json;

namespace Quillet.Cloud;

/// <summary>
/// The wire form of an app request, as the social layer hands it to the game:
/// {"id", "from": {"id", "name"}, "to": {"id", "name"}, "message", "title", "data", "created_time"}.
/// </summary>
public static class AppRequestWire
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'+0000'";

    public static Dictionary<string, object> ToWire(AppRequestInfo request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["id"] = request.Id,
            ["from"] = new Dictionary<string, object>(StringComparer.Ordinal) { ["id"] = request.From.Id, ["name"] = request.From.Name },
            ["to"] = new Dictionary<string, object>(StringComparer.Ordinal) { ["id"] = request.To.Id, ["name"] = request.To.Name },
            ["message"] = request.Message,
            ["title"] = request.Title,
            ["data"] = request.Data,
            ["created_time"] = FormatTime(request.CreatedTime),
        };
    }

    public static string FormatTime(DateTime time) =>
        time.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>A JSON value as plain objects: maps, lists, strings, longs, doubles, booleans or null.</summary>
    public static object? FromJson(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => FromJson(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => element.EnumerateArray().Select(FromJson).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out long whole) ? whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
