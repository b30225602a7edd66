/*
 * Checks one posted event and turns it into a typed record, or gives a reason for refusing it.
 * Read wraps ReadChecked, which goes through the name, the optional time and the optional
 * parameters in turn and stops at the first fault. Nothing is shortened or skipped to make an
 * event fit: a single bad parameter refuses the whole event.
 */
using System.Globalization;
using System.Text.Json;

namespace Quillet.Server;

/// <summary>Validation of posted analytics events: names and parameter keys are short plain tokens, values are short texts or numbers.</summary>
public static class AnalyticsEventCheck
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxValueLength = 100;

    /// <summary>
    /// A parameter value is a string, a long or a double, the three types that the reader lets
    /// through.
    /// </summary>
    public sealed record Event(string Name, string? Time, IReadOnlyList<(string Key, object Value)> Parameters);

    /// <summary>The event in <paramref name="element"/>, or null with the reason when it is malformed.</summary>
    public static Event? Read(JsonElement element, out string? error)
    {
        try
        {
            return ReadChecked(element, out error);
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-16 once unescaped, such as a lone surrogate.
            error = "A name or text is not valid Unicode.";
            return null;
        }
    }

    private static Event? ReadChecked(JsonElement element, out string? error)
    {
        error = null;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("name", out JsonElement nameElement)
            || nameElement.ValueKind != JsonValueKind.String
            || !IsToken(nameElement.GetString()))
        {
            error = "An event needs a name of letters, digits and '_'.";
            return null;
        }

        string? time = null;
        if (element.TryGetProperty("time", out JsonElement timeElement))
        {
            // The parse serves only as a check and its result is discarded; the event keeps the
            // client's own text, offset included. The time may be left out, but a JSON null counts
            // as malformed.
            if (timeElement.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(timeElement.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
            {
                error = "An event's time must be an ISO 8601 text.";
                return null;
            }

            time = timeElement.GetString();
        }

        List<(string, object)> parameters = [];
        // Absent and null parameters both mean an empty list.
        if (element.TryGetProperty("params", out JsonElement paramsElement) && paramsElement.ValueKind != JsonValueKind.Null)
        {
            if (paramsElement.ValueKind != JsonValueKind.Object)
            {
                error = "An event's parameters must be an object.";
                return null;
            }

            foreach (JsonProperty property in paramsElement.EnumerateObject())
            {
                // Tested before adding, so 25 parameters pass and the 26th refuses the event.
                if (parameters.Count == MaxParameters || !IsToken(property.Name))
                {
                    error = "Too many parameters or a malformed parameter name.";
                    return null;
                }

                // The order of the number cases matters: 3 fits a long and stays whole, while 2.5
                // falls through to double. A number too large for a double, such as 1e400, reads
                // as infinity and is turned away by the finite check. Text over 100 characters,
                // booleans, nulls, arrays and objects end as null, which refuses the event.
                object? value = property.Value.ValueKind switch
                {
                    JsonValueKind.String when property.Value.GetString()!.Length <= MaxValueLength => property.Value.GetString(),
                    JsonValueKind.Number when property.Value.TryGetInt64(out long whole) => whole,
                    JsonValueKind.Number when property.Value.TryGetDouble(out double real) && double.IsFinite(real) => real,
                    _ => null,
                };
                if (value == null)
                {
                    error = "A parameter value must be a short text or a number.";
                    return null;
                }

                parameters.Add((property.Name, value));
            }
        }

        return new Event(nameElement.GetString()!, time, parameters);
    }

    /// <summary>
    /// Serves event names and parameter keys alike, so both share the limit of 40 characters. Only
    /// ASCII letters and digits count: "level_1" passes, while "level-1", "é" and empty text do
    /// not.
    /// </summary>
    public static bool IsToken(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MaxNameLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
