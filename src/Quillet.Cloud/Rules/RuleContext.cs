namespace Quillet.Cloud;

/// <summary>What one rule condition is evaluated against.</summary>
public sealed class RuleContext
{
    public RuleContext(RuleAuth? auth, IReadOnlyDictionary<string, string?> variables, RuleSnapshot data, RuleSnapshot newData, RuleSnapshot root, long now, RuleRates? rates = null)
    {
        Auth = auth;
        Variables = variables;
        Data = data;
        NewData = newData;
        Root = root;
        Now = now;
        Rates = rates;
    }

    public RuleAuth? Auth { get; }

    /// <summary>The path's variables; a null value is a key not known yet.</summary>
    public IReadOnlyDictionary<string, string?> Variables { get; }

    public RuleSnapshot Data { get; }

    public RuleSnapshot NewData { get; }

    public RuleSnapshot Root { get; }

    /// <summary>Milliseconds since 1970, from the injectable clock.</summary>
    public long Now { get; }

    /// <summary>The counters behind <c>rate()</c>; null while the write is judged without its data.</summary>
    public RuleRates? Rates { get; }
}
