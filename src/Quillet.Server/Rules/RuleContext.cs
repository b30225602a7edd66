/*
 * Carries the inputs of one evaluation from AccessRules to the delegates of a RuleExpression,
 * which only read them.
 */
namespace Quillet.Server;

/// <summary>What one rule condition is evaluated against.</summary>
public sealed class RuleContext
{
    public RuleContext(RuleAuth? auth, IReadOnlyDictionary<string, string> variables, RuleSnapshot data, RuleSnapshot newData, RuleSnapshot root, long now)
    {
        Auth = auth;
        Variables = variables;
        Data = data;
        NewData = newData;
        Root = root;
        Now = now;
    }

    public RuleAuth? Auth { get; }

    public IReadOnlyDictionary<string, string> Variables { get; }

    public RuleSnapshot Data { get; }

    /// <summary>
    /// The same snapshot as Data when a read is checked.
    /// </summary>
    public RuleSnapshot NewData { get; }

    /// <summary>
    /// Also on a write, the tree as it was before.
    /// </summary>
    public RuleSnapshot Root { get; }

    /// <summary>Milliseconds since 1970, from the injectable clock.</summary>
    public long Now { get; }
}
