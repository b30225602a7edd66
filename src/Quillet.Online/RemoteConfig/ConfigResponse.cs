using System.Globalization;
using System.Text.Json;

namespace Quillet.Online;

/// <summary>The result of one settings fetch: its origin, the assignment id and typed reads of its keys.</summary>
public sealed class ConfigResponse
{
    private readonly IReadOnlyDictionary<string, JsonElement> values;

    public ConfigResponse(ConfigOrigin origin, string? assignmentId, IReadOnlyDictionary<string, JsonElement>? values)
    {
        RequestOrigin = origin;
        AssignmentId = assignmentId;
        this.values = values ?? new Dictionary<string, JsonElement>();
    }

    public ConfigOrigin RequestOrigin { get; }

    public string? AssignmentId { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The key's whole number (a JSON integer or a text holding one), else <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (!values.TryGetValue(key, out JsonElement value))
        {
            return defaultValue;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
        {
            return number;
        }

        return value.ValueKind == JsonValueKind.String && int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
            ? parsed
            : defaultValue;
    }

    /// <summary>The key's text, else <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? defaultValue : defaultValue;

    /// <summary>The key's boolean, else <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        values.TryGetValue(key, out JsonElement value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : defaultValue;
}
