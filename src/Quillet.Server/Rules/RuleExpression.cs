/*
 * Turns a condition's text into nested delegates once, then runs them against a RuleContext for
 * each check. Parse hands the text to Parser, whose methods call each other from the loosest
 * operator to the tightest: ternary, or, and, equality, relational, additive, unary, postfix,
 * primary. Each returns a delegate built from those of its operands and moves the shared position
 * past what it read. Type errors arise only when a condition runs: the helpers after Parser throw
 * RuleTypeException, and Evaluate catches it.
 */
using System.Globalization;
using Quillet.Cloud;

namespace Quillet.Server;

/// <summary>
/// One rule condition, parsed once. The language is small: literals ('text', 12, true, false, null),
/// <c>auth</c>, <c>data</c>, <c>newData</c>, <c>root</c>, <c>now</c>, path variables (<c>$uid</c>),
/// members and methods (<c>.child(p)</c>, <c>.parent()</c>, <c>.val()</c>, <c>.exists()</c>,
/// <c>.hasChild(p)</c>, <c>.hasChildren()</c>, <c>.numChildren()</c>, <c>.isNumber()</c>, <c>.isString()</c>,
/// <c>.isBoolean()</c>, <c>auth.owns(id)</c>, text <c>.length</c>, <c>.beginsWith(s)</c>,
/// <c>.endsWith(s)</c>, <c>.contains(s)</c>), and operators <c>! + - == != &lt; &lt;= &gt; &gt;= &amp;&amp; || ?:</c>.
/// A condition that fails to evaluate (a type error) counts as false.
/// </summary>
public sealed class RuleExpression
{
    private readonly Func<RuleContext, object?> body;

    private RuleExpression(string text, Func<RuleContext, object?> body)
    {
        Text = text;
        this.body = body;
    }

    public string Text { get; }

    /// <summary>Parses a condition; throws <see cref="FormatException"/> saying where it went wrong.</summary>
    public static RuleExpression Parse(string text)
    {
        Parser parser = new(text);
        Func<RuleContext, object?> body = parser.ParseAll();
        return new RuleExpression(text, body);
    }

    /// <summary>
    /// Only the boolean true grants; text, a number or null as the result counts as false. A type
    /// error abandons the whole condition, not just the part it arose in, so with auth null,
    /// !(auth.uid == 'ann') is false, not true.
    /// </summary>
    public bool Evaluate(RuleContext context)
    {
        try
        {
            return body(context) is true;
        }
        catch (RuleTypeException)
        {
            return false;
        }
    }

    private sealed class RuleTypeException(string message) : Exception(message);

    private sealed class Parser(string text)
    {
        /// <summary>
        /// Index of the next unread character. A failed Take moves it past white space at most.
        /// </summary>
        private int position;

        public Func<RuleContext, object?> ParseAll()
        {
            Func<RuleContext, object?> result = ParseTernary();
            SkipSpace();
            // Without this check, the text "true false" would be accepted as true.
            if (position < text.Length)
            {
                throw Error("unexpected '" + text[position] + "'");
            }

            return result;
        }

        private FormatException Error(string what) => new($"rule \"{text}\": {what} at character {position + 1}");

        private void SkipSpace()
        {
            while (position < text.Length && char.IsWhiteSpace(text[position]))
            {
                position++;
            }
        }

        /// <summary>
        /// Consumes the symbol only on a match, so callers can try one symbol after another at the
        /// same place.
        /// </summary>
        private bool Take(string symbol)
        {
            SkipSpace();
            if (string.CompareOrdinal(text, position, symbol, 0, symbol.Length) == 0)
            {
                // "=" must not match the start of "==", nor "!" of "!=".
                if ((symbol is "!" or "<" or ">") && position + 1 < text.Length && text[position + 1] == '=')
                {
                    return false;
                }

                position += symbol.Length;
                return true;
            }

            return false;
        }

        private void Expect(string symbol)
        {
            if (!Take(symbol))
            {
                throw Error("expected '" + symbol + "'");
            }
        }

        private Func<RuleContext, object?> ParseTernary()
        {
            Func<RuleContext, object?> condition = ParseOr();
            if (!Take("?"))
            {
                return condition;
            }

            Func<RuleContext, object?> whenTrue = ParseTernary();
            Expect(":");
            // Parsing a whole ternary here groups to the right: a ? b : c ? d : e reads as a ? b :
            // (c ? d : e).
            Func<RuleContext, object?> whenFalse = ParseTernary();
            // Only the chosen branch runs, so a type error in the other has no effect.
            return c => AsBool(condition(c)) ? whenTrue(c) : whenFalse(c);
        }

        private Func<RuleContext, object?> ParseOr()
        {
            Func<RuleContext, object?> left = ParseAnd();
            while (Take("||"))
            {
                // Fresh locals on each turn: a lambda captures the variable, not its value, so a
                // delegate that used left would end up calling itself.
                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseAnd();
                // The right side runs only when the left is false. A type error on the left is not
                // false: it ends the condition before the right is tried.
                left = c => AsBool(a(c)) || AsBool(b(c));
            }

            return left;
        }

        private Func<RuleContext, object?> ParseAnd()
        {
            Func<RuleContext, object?> left = ParseEquality();
            while (Take("&&"))
            {
                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseEquality();
                // A false left side skips the right, so a check can guard what follows it.
                left = c => AsBool(a(c)) && AsBool(b(c));
            }

            return left;
        }

        private Func<RuleContext, object?> ParseEquality()
        {
            Func<RuleContext, object?> left = ParseRelational();
            while (true)
            {
                bool negate;
                // The longer symbol is tried first, or == would match the start of === and leave a
                // stray = behind. Both spellings mean the same.
                if (Take("===") || Take("=="))
                {
                    negate = false;
                }
                else if (Take("!==") || Take("!="))
                {
                    negate = true;
                }
                else
                {
                    return left;
                }

                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseRelational();
                // Comparing with negate flips the result for !=: equal values give true != true,
                // which is false.
                left = c => Equals(a(c), b(c)) != negate;
            }
        }

        private Func<RuleContext, object?> ParseRelational()
        {
            Func<RuleContext, object?> left = ParseAdditive();
            while (true)
            {
                string? op = Take("<=") ? "<=" : Take(">=") ? ">=" : Take("<") ? "<" : Take(">") ? ">" : null;
                if (op == null)
                {
                    return left;
                }

                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseAdditive();
                left = c =>
                {
                    int order = Compare(a(c), b(c));
                    return op switch
                    {
                        "<" => order < 0,
                        "<=" => order <= 0,
                        ">" => order > 0,
                        _ => order >= 0,
                    };
                };
            }
        }

        private Func<RuleContext, object?> ParseAdditive()
        {
            // The loop groups to the left, so 10 - 3 - 2 is (10 - 3) - 2 = 5.
            Func<RuleContext, object?> left = ParseUnary();
            while (true)
            {
                bool plus;
                if (Take("+"))
                {
                    plus = true;
                }
                else if (Take("-"))
                {
                    plus = false;
                }
                else
                {
                    return left;
                }

                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseUnary();
                // Plus also joins text, so it goes through Add; minus takes numbers only.
                left = plus ? c => Add(a(c), b(c)) : c => AsLong(a(c)) - AsLong(b(c));
            }
        }

        /// <summary>
        /// Calls itself so that prefixes can stack. They bind looser than member access:
        /// !data.exists() negates the result of the call.
        /// </summary>
        private Func<RuleContext, object?> ParseUnary()
        {
            if (Take("!"))
            {
                Func<RuleContext, object?> inner = ParseUnary();
                return c => !AsBool(inner(c));
            }

            if (Take("-"))
            {
                Func<RuleContext, object?> inner = ParseUnary();
                return c => -AsLong(inner(c));
            }

            return ParsePostfix();
        }

        private Func<RuleContext, object?> ParsePostfix()
        {
            Func<RuleContext, object?> target = ParsePrimary();
            while (Take("."))
            {
                string name = ReadIdentifier() ?? throw Error("expected a member name");
                Func<RuleContext, object?> receiver = target;
                if (Take("("))
                {
                    List<Func<RuleContext, object?>> arguments = [];
                    if (!Take(")"))
                    {
                        do
                        {
                            arguments.Add(ParseTernary());
                        }
                        while (Take(","));
                        Expect(")");
                    }

                    // Names are looked up when the condition runs, so an unknown method parses and
                    // becomes a type error later. The receiver is evaluated before the arguments.
                    target = c => Call(receiver(c), name, arguments.Select(a => a(c)).ToArray());
                }
                else
                {
                    target = c => Member(receiver(c), name);
                }
            }

            return target;
        }

        private Func<RuleContext, object?> ParsePrimary()
        {
            SkipSpace();
            if (position >= text.Length)
            {
                throw Error("unexpected end");
            }

            char first = text[position];
            if (Take("("))
            {
                Func<RuleContext, object?> inner = ParseTernary();
                Expect(")");
                return inner;
            }

            if (first is '\'' or '"')
            {
                // The text ends at the next quote of the kind that opened it, and there are no
                // escapes; the other kind may stand inside. For 'ab' at position 4, end is 7, the
                // literal is the 2 characters from 5, and reading goes on at 8.
                int end = text.IndexOf(first, position + 1);
                if (end < 0)
                {
                    throw Error("unterminated text");
                }

                string literal = text.Substring(position + 1, end - position - 1);
                position = end + 1;
                return _ => literal;
            }

            if (char.IsDigit(first))
            {
                int start = position;
                while (position < text.Length && char.IsDigit(text[position]))
                {
                    position++;
                }

                long number = long.Parse(text.AsSpan(start, position - start), CultureInfo.InvariantCulture);
                return _ => number;
            }

            string identifier = ReadIdentifier() ?? throw Error("unexpected '" + first + "'");
            // An unknown plain name fails the parse, but a variable is looked up when the
            // condition runs, because the path walked decides which ones are bound.
            return identifier switch
            {
                "true" => _ => true,
                "false" => _ => false,
                "null" => _ => null,
                "auth" => c => c.Auth,
                "data" => c => c.Data,
                "newData" => c => c.NewData,
                "root" => c => c.Root,
                "now" => c => c.Now,
                _ when identifier.StartsWith('$') => c => c.Variables.TryGetValue(identifier, out string? value) ? value : throw new RuleTypeException("unknown variable " + identifier),
                _ => throw Error("unknown name \"" + identifier + "\""),
            };
        }

        /// <summary>
        /// Gives null when no identifier character follows. A $ counts as one, so a variable's name
        /// keeps it, as the keys in Variables do.
        /// </summary>
        private string? ReadIdentifier()
        {
            SkipSpace();
            int start = position;
            while (position < text.Length && (char.IsLetterOrDigit(text[position]) || text[position] is '_' or '$'))
            {
                position++;
            }

            return position > start ? text[start..position] : null;
        }
    }

    /// <summary>
    /// Nothing is converted: 1, 'true' and null are type errors here.
    /// </summary>
    private static bool AsBool(object? value) => value as bool? ?? throw new RuleTypeException("expected a boolean");

    private static long AsLong(object? value) => value as long? ?? throw new RuleTypeException("expected a number");

    private static string AsText(object? value) => value as string ?? throw new RuleTypeException("expected text");

    private static new bool Equals(object? a, object? b) => a is RuleSnapshot || b is RuleSnapshot
        ? throw new RuleTypeException("compare values with .val()")
        : TreeValue.Equals(a, b);

    /// <summary>
    /// Texts are ordered by character code, so 'B' comes before 'a'. A number against a text, or
    /// null on either side, is a type error.
    /// </summary>
    private static int Compare(object? a, object? b) => (a, b) switch
    {
        (long x, long y) => x.CompareTo(y),
        (string x, string y) => string.CompareOrdinal(x, y),
        _ => throw new RuleTypeException("only numbers or texts can be ordered"),
    };

    /// <summary>
    /// Sums run left to right, so 1 + 2 + 'a' is '3a' but 'a' + 1 + 2 is 'a12'. Null and booleans
    /// are type errors on either side.
    /// </summary>
    private static object Add(object? a, object? b) => (a, b) switch
    {
        (long x, long y) => x + y,
        (string x, _) => x + (b is string || b is long ? Convert.ToString(b, CultureInfo.InvariantCulture) : throw new RuleTypeException("cannot add that to text")),
        (long x, string y) => x.ToString(CultureInfo.InvariantCulture) + y,
        _ => throw new RuleTypeException("+ needs numbers or text"),
    };

    /// <summary>
    /// With auth null, auth.uid ends in the null arm, so a condition that reaches it denies.
    /// </summary>
    private static object? Member(object? target, string name) => (target, name) switch
    {
        (RuleAuth auth, "uid") => auth.Uid,
        (RuleAuth auth, "provider") => auth.Provider,
        (RuleAuth auth, "guest") => auth.Guest,
        (string text, "length") => (long)text.Length,
        (null, _) => throw new RuleTypeException("no member " + name + " of null"),
        _ => throw new RuleTypeException("unknown member " + name),
    };

    private static object? Call(object? target, string name, object?[] arguments)
    {
        // Target type, name and argument count must all match; anything else, a null target
        // included, falls to the default and is a type error.
        switch (target, name, arguments.Length)
        {
            case (RuleAuth auth, "owns", 1):
                return auth.Owns(arguments[0] as string);
            case (RuleSnapshot node, "child", 1):
                // An argument that is not text becomes null, and Child then answers with a
                // snapshot over a null tree instead of a type error.
                return node.Child(arguments[0] as string);
            case (RuleSnapshot node, "parent", 0):
                return node.Parent();
            case (RuleSnapshot node, "val", 0):
                // A map is a type error, so whole subtrees cannot be compared through val().
                return node.Value is TreeMap ? throw new RuleTypeException("val() of a map") : node.Value;
            case (RuleSnapshot node, "exists", 0):
                return node.Value != null;
            case (RuleSnapshot node, "hasChild", 1):
                // Child splits its argument at slashes, so hasChild('a/b') looks two levels down.
                return node.Child(arguments[0] as string).Value != null;
            case (RuleSnapshot node, "hasChildren", 0):
                return node.Value is TreeMap;
            case (RuleSnapshot node, "numChildren", 0):
                // A node that is not a map has 0 children, not a type error.
                return node.Value is TreeMap map ? (long)map.Count : 0L;
            case (RuleSnapshot node, "isNumber", 0):
                return node.Value is long;
            case (RuleSnapshot node, "isString", 0):
                return node.Value is string;
            case (RuleSnapshot node, "isBoolean", 0):
                return node.Value is bool;
            case (string text, "beginsWith", 1):
                return text.StartsWith(AsText(arguments[0]), StringComparison.Ordinal);
            case (string text, "endsWith", 1):
                return text.EndsWith(AsText(arguments[0]), StringComparison.Ordinal);
            case (string text, "contains", 1):
                return text.Contains(AsText(arguments[0]), StringComparison.Ordinal);
            default:
                throw new RuleTypeException($"no method {name} with {arguments.Length} arguments here");
        }
    }
}
