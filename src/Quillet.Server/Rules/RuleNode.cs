/*
 * Holds the rules file as a tree that mirrors the paths of the database. FromJson calls itself for
 * each nested object and sorts properties by their first character: a dot marks a condition or
 * comment, $ the variable child, anything else a literal key. AccessRules then goes down one key
 * at a time with Match and reads the conditions on the way.
 */
using System.Text.Json;

namespace Quillet.Server;

/// <summary>One level of the rules tree: literal children, at most one $variable child, and its conditions.</summary>
public sealed class RuleNode
{
    private readonly Dictionary<string, RuleNode> literals = new(StringComparer.Ordinal);

    public RuleExpression? Read { get; private set; }

    public RuleExpression? Write { get; private set; }

    /// <summary>
    /// Keeps its $, the form in which conditions look the variable up.
    /// </summary>
    public string? VariableName { get; private set; }

    public RuleNode? VariableChild { get; private set; }

    /// <summary>The child matching a key: a literal first, else the variable child.</summary>
    public RuleNode? Match(string key, out string? variable)
    {
        // There is no way back from a literal: with children admin and $uid, the key admin never
        // reaches the rules under $uid.
        if (literals.TryGetValue(key, out RuleNode? literal))
        {
            variable = null;
            return literal;
        }

        variable = VariableName;
        return VariableChild;
    }

    public static RuleNode FromJson(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"rules at {where} must be an object");
        }

        RuleNode node = new();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string here = where + "/" + property.Name;
            switch (property.Name)
            {
                case ".read":
                    node.Read = Condition(property.Value, here);
                    break;
                case ".write":
                    node.Write = Condition(property.Value, here);
                    break;
                case ".comment":
                    break;
                default:
                    if (property.Name.StartsWith('.'))
                    {
                        throw new FormatException($"unknown rule \"{property.Name}\" at {where}");
                    }

                    if (property.Name.StartsWith('$'))
                    {
                        // The same name given twice is refused too, since a node has room for one
                        // variable child.
                        if (node.VariableName != null)
                        {
                            throw new FormatException($"two variables ({node.VariableName}, {property.Name}) at {where}");
                        }

                        node.VariableName = property.Name;
                        node.VariableChild = FromJson(property.Value, here);
                    }
                    else
                    {
                        node.literals[property.Name] = FromJson(property.Value, here);
                    }

                    break;
            }
        }

        return node;
    }

    /// <summary>
    /// Conditions are parsed while the tree is built, so a syntax error stops the load instead of
    /// showing up in a later check. JSON true and the text "true" give the same condition.
    /// </summary>
    private static RuleExpression Condition(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => RuleExpression.Parse("true"),
        JsonValueKind.False => RuleExpression.Parse("false"),
        JsonValueKind.String => RuleExpression.Parse(value.GetString()!),
        _ => throw new FormatException($"the condition at {where} must be text or a boolean"),
    };
}
