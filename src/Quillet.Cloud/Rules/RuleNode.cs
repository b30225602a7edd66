/*
 * Parses a JSON rules object into a tree of nodes and finds the child that governs a key. FromJson
 * makes the root and hands it to Add, which walks the properties: a condition is parsed onto the
 * node itself, an include adds a shape's properties to the same node, and a child key recurses
 * into a child node. Anything unexpected throws FormatException with the place in the rules, and
 * FromJson then returns no tree. Readers afterwards walk down with Match, one key at a time.
 */
using System.Text.Json;

namespace Quillet.Cloud;

/// <summary>
/// One level of the rules tree: literal children, at most one $variable child, and its conditions
/// (<c>.read</c>, <c>.write</c>, <c>.validate</c>). <c>.include</c> names a shape of the file's "shapes"
/// whose rules are added here, so one record shape serves every place the record is kept.
/// </summary>
public sealed class RuleNode
{
    /// <summary>
    /// Nested includes allowed on one way down: eight pass and the ninth throws, which also ends a
    /// shape that includes itself.
    /// </summary>
    private const int MaxIncludeDepth = 8;
    private readonly Dictionary<string, RuleNode> literals = new(StringComparer.Ordinal);

    public RuleExpression? Read { get; private set; }

    public RuleExpression? Write { get; private set; }

    /// <summary>Must hold for the new value here whenever a write changes something at or below this node and the node still exists.</summary>
    public RuleExpression? Validate { get; private set; }

    /// <summary>
    /// Keeps its leading '$' and is set together with VariableChild; both are null when the node
    /// has no variable child.
    /// </summary>
    public string? VariableName { get; private set; }

    public RuleNode? VariableChild { get; private set; }

    public IReadOnlyDictionary<string, RuleNode> Literals => literals;

    /// <summary>The child matching a key: a literal first, else the variable child.</summary>
    public RuleNode? Match(string key, out string? variable)
    {
        // A literal wins outright, with no falling back to the variable child. With children
        // "admin" and "$uid", "admin" gives the literal and a null variable, while "bob" gives the
        // variable child and "$uid". With neither, both results are null.
        if (literals.TryGetValue(key, out RuleNode? literal))
        {
            variable = null;
            return literal;
        }

        variable = VariableName;
        return VariableChild;
    }

    public static RuleNode FromJson(JsonElement element, string where, IReadOnlyDictionary<string, JsonElement>? shapes = null)
    {
        // Without shapes an empty dictionary is used, so any .include then fails as an unknown
        // shape.
        RuleNode node = new();
        node.Add(element, where, shapes ?? new Dictionary<string, JsonElement>(), 0);
        return node;
    }

    /// <summary>
    /// Adds to what the node already holds, so it may run several times on one node, once for its
    /// own object and once for each included shape.
    /// </summary>
    private void Add(JsonElement element, string where, IReadOnlyDictionary<string, JsonElement> shapes, int includes)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"rules at {where} must be an object");
        }

        foreach (JsonProperty property in element.EnumerateObject())
        {
            string here = where + "/" + property.Name;
            switch (property.Name)
            {
                case ".read":
                    Read = Once(Read, Condition(property.Value, here), here);
                    break;
                case ".write":
                    Write = Once(Write, Condition(property.Value, here), here);
                    break;
                case ".validate":
                    Validate = Once(Validate, Condition(property.Value, here), here);
                    break;
                case ".include":
                    {
                        string name = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : throw new FormatException($"{here} must name a shape");
                        if (!shapes.TryGetValue(name, out JsonElement shape))
                        {
                            throw new FormatException($"{here}: there is no shape \"{name}\"");
                        }

                        if (includes >= MaxIncludeDepth)
                        {
                            throw new FormatException($"{here}: shapes include each other too deeply");
                        }

                        // The shape goes into this node, not a child, and the label shows it:
                        // shape "item" at "/bag" reads "/bag(item)".
                        Add(shape, where + "(" + name + ")", shapes, includes + 1);
                        break;
                    }

                case ".comment":
                    break;
                default:
                    if (property.Name.StartsWith('.'))
                    {
                        throw new FormatException($"unknown rule \"{property.Name}\" at {where}");
                    }

                    if (property.Name.StartsWith('$'))
                    {
                        if (VariableName != null && VariableName != property.Name)
                        {
                            throw new FormatException($"two variables ({VariableName}, {property.Name}) at {where}");
                        }

                        VariableName = property.Name;
                        VariableChild ??= new RuleNode();
                        // The include count goes down unchanged, so a shape that includes itself
                        // beneath a child key still reaches the limit.
                        VariableChild.Add(property.Value, here, shapes, includes);
                    }
                    else
                    {
                        // A child named both here and in an included shape is one node that
                        // gathers the rules of both.
                        if (!literals.TryGetValue(property.Name, out RuleNode? child))
                        {
                            child = new RuleNode();
                            literals[property.Name] = child;
                        }

                        child.Add(property.Value, here, shapes, includes);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Refuses a second condition of the same kind, so a node cannot override one from its included
    /// shape, whichever comes first.
    /// </summary>
    private static RuleExpression Once(RuleExpression? existing, RuleExpression added, string where) =>
        existing == null ? added : throw new FormatException($"{where} is given twice");

    private static RuleExpression Condition(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => RuleExpression.Parse("true"),
        JsonValueKind.False => RuleExpression.Parse("false"),
        JsonValueKind.String => RuleExpression.Parse(value.GetString()!),
        _ => throw new FormatException($"the condition at {where} must be text or a boolean"),
    };
}
