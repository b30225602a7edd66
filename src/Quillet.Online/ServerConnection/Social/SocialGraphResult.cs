namespace Quillet.Online;

/// <summary>
/// The answer to a query: an error text (empty on success), the result as a dictionary of plain
/// values (maps, lists, texts, numbers, booleans) and the raw JSON text.
/// </summary>
public sealed record SocialGraphResult(string Error, IDictionary<string, object?>? ResultDictionary, string RawResult);
