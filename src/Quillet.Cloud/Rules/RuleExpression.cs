/*
 * Turns the text of one rule condition into nested delegates and runs them against a RuleContext.
 * Inside Parser each precedence level is one method that asks the next tighter level for its
 * operands, from the ternary down to literals and names, and returns a delegate. Those delegates
 * pass boxed values to each other: null, bool, long, string, a RuleAuth, a RuleSnapshot, or the
 * Unknown marker. Type errors travel as RuleTypeException until Evaluate or Attempt catches them.
 * AccessRules calls EvaluateWithoutData before the store works and Evaluate once the old and new
 * data are there, so each operator must handle Unknown as well as real values.
 */
using System.Globalization;

namespace Quillet.Cloud;

/// <summary>
/// One rule condition, parsed once. The language is small: literals ('text', 12, true, false, null),
/// <c>auth</c>, <c>data</c>, <c>newData</c>, <c>root</c>, <c>now</c>, path variables (<c>$uid</c>),
/// members and methods (<c>.child(p)</c>, <c>.parent()</c>, <c>.val()</c>, <c>.exists()</c>,
/// <c>.hasChild(p)</c>, <c>.hasChildren()</c>, <c>.numChildren()</c>, <c>.isNumber()</c>, <c>.isString()</c>,
/// <c>.isBoolean()</c>, <c>auth.owns(id)</c>, text <c>.length</c>, <c>.beginsWith(s)</c>,
/// <c>.endsWith(s)</c>, <c>.contains(s)</c>, <c>.matches(regex)</c>, <c>.substring(start, end)</c>),
/// <c>rate(key, count, seconds)</c>, and operators <c>! + - == != &lt; &lt;= &gt; &gt;= &amp;&amp; || ?:</c>.
/// A condition that fails to evaluate (a type error) counts as false. Before a write reaches the store a
/// condition can also be judged without the stored data (<see cref="EvaluateWithoutData"/>): what it
/// cannot know is unknown, and only a condition false whatever the data says refuses there.
/// </summary>
public sealed class RuleExpression
{
    /// <summary>
    /// The outermost delegate; running it runs the whole condition, and parsing is not repeated.
    /// </summary>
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

    /// <summary>Stands for a value the condition cannot know yet (the stored data, before the store is asked).</summary>
    internal static object Unknown { get; } = new UnknownValue();

    /// <summary>
    /// Only a boxed true allows: null, text, a number or Unknown as the final result gives false.
    /// Only RuleTypeException is turned into false; other exceptions reach the caller.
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

    /// <summary>True or false when the answer does not depend on what is unknown to the context; null otherwise.</summary>
    public bool? EvaluateWithoutData(RuleContext context)
    {
        // Attempt gives the result, Unknown or Failed, and Failed is not true, so it becomes
        // false. With the stored data unknown, `data.exists()` gives null, while `data.exists() &&
        // false` gives false. AccessRules refuses early only when no candidate rule gives true or
        // null.
        object? result = Attempt(body, context);
        return result == Unknown ? null : result is true;
    }

    /// <summary>
    /// Runs a part without letting its type error escape. The logical operators and the ternary
    /// need this while their other input is unknown: a failure there must not decide the whole
    /// condition before the operator has weighed both sides.
    /// </summary>
    private static object? Attempt(Func<RuleContext, object?> part, RuleContext context)
    {
        try
        {
            return part(context);
        }
        catch (RuleTypeException)
        {
            return Failed;
        }
    }

    // A part that failed to evaluate while its neighbour was unknown: it can only make the whole false.
    private static readonly object Failed = new();

    /// <summary>
    /// Compares by reference, so no value from the tree or a rule can be mistaken for the marker.
    /// Operators must test this before AsBool, AsLong or AsText, which would treat the marker as a
    /// type error and turn "cannot know" into a refusal.
    /// </summary>
    private static bool IsUnknown(object? a) => ReferenceEquals(a, Unknown);

    private static bool IsUnknown(object? a, object? b) => ReferenceEquals(a, Unknown) || ReferenceEquals(b, Unknown);

    private sealed class UnknownValue
    {
        public override string ToString() => "unknown";
    }

    /// <summary>
    /// Signals a type error while a condition runs. It is private and caught by Evaluate and
    /// Attempt, which drop its message; errors in the rule's text use FormatException instead.
    /// </summary>
    private sealed class RuleTypeException(string message) : Exception(message);

    private sealed class Parser(string text)
    {
        /// <summary>
        /// Index of the next unread character. It only moves forward, so the parser never
        /// backtracks and each choice has to be made by looking at what comes next.
        /// </summary>
        private int position;

        public Func<RuleContext, object?> ParseAll()
        {
            Func<RuleContext, object?> result = ParseTernary();
            // Blanks at the end are fine, but other leftovers are an error. In `true)` the ternary
            // stops after `true`, and the `)` is reported at character 5.
            SkipSpace();
            if (position < text.Length)
            {
                throw Error("unexpected '" + text[position] + "'");
            }

            return result;
        }

        /// <summary>
        /// The position is counted from 1 in the message, though the index starts at 0.
        /// </summary>
        private FormatException Error(string what) => new($"rule \"{text}\": {what} at character {position + 1}");

        private void SkipSpace()
        {
            while (position < text.Length && char.IsWhiteSpace(text[position]))
            {
                position++;
            }
        }

        /// <summary>
        /// Consumes the symbol if it comes next. Blanks before it are skipped even when it does not
        /// match, which is harmless because blanks mean nothing between tokens. At the end of the
        /// text the comparison fails and the result is false.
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

        /// <summary>
        /// The lowest precedence. Both branches parse a full ternary, so `a ? b : c ? d : e` groups
        /// as `a ? b : (c ? d : e)`. With a known test only the chosen branch runs, so a type error
        /// in the other one does no harm.
        /// </summary>
        private Func<RuleContext, object?> ParseTernary()
        {
            Func<RuleContext, object?> condition = ParseOr();
            if (!Take("?"))
            {
                return condition;
            }

            Func<RuleContext, object?> whenTrue = ParseTernary();
            Expect(":");
            Func<RuleContext, object?> whenFalse = ParseTernary();
            return c =>
            {
                object? test = condition(c);
                if (IsUnknown(test))
                {
                    object? a = Attempt(whenTrue, c);
                    object? b = Attempt(whenFalse, c);
                    // With the test unknown, the answer is known only if both branches give the
                    // same plain value: `data.exists() ? 1 : 1` is 1, but `data.exists() ? true :
                    // false` stays Unknown. A branch that failed also leaves it Unknown, since the
                    // other branch may be the one taken.
                    return a != Failed && !IsUnknown(a) && b != Failed && !IsUnknown(b) && a is not RuleSnapshot && TreeValue.Equals(a, b) ? a : Unknown;
                }

                return AsBool(test) ? whenTrue(c) : whenFalse(c);
            };
        }

        private Func<RuleContext, object?> ParseOr()
        {
            Func<RuleContext, object?> left = ParseAnd();
            while (Take("||"))
            {
                // The delegate must capture this copy and not `left`. `left` is assigned the new
                // delegate just below, so capturing it would make the delegate call itself without
                // end. The other left-associative loops copy it for the same reason.
                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseAnd();
                left = c =>
                {
                    object? x = a(c);
                    if (IsUnknown(x))
                    {
                        // A true right side settles the result whatever the left turns out to be.
                        // A false or failed one does not, because the left may still be true.
                        return Attempt(b, c) is true ? true : Unknown;
                    }

                    // A true left side skips the right, so `data.val() == null ||
                    // data.val().length < 9` does not ask for the length of null.
                    if (AsBool(x))
                    {
                        return true;
                    }

                    object? y = b(c);
                    return IsUnknown(y) ? Unknown : AsBool(y);
                };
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
                left = c =>
                {
                    object? x = a(c);
                    if (IsUnknown(x))
                    {
                        object? other = Attempt(b, c);
                        // With the left unknown, a right side that is false or failed already
                        // keeps the conjunction from being true, so the early check can refuse. A
                        // true or unknown right side leaves it open.
                        return other is false || other == Failed ? false : Unknown;
                    }

                    // A false left side ends here without running the right, so a rate() written
                    // after a failed condition is not called. Put cheap or guarding conditions
                    // first.
                    if (!AsBool(x))
                    {
                        return false;
                    }

                    object? y = b(c);
                    return IsUnknown(y) ? Unknown : AsBool(y);
                };
            }

            return left;
        }

        private Func<RuleContext, object?> ParseEquality()
        {
            Func<RuleContext, object?> left = ParseRelational();
            while (true)
            {
                bool negate;
                // The longer spelling is tried first: taking `==` from `===` would leave a stray
                // `=` that no operand can start with. Both spellings mean the same here.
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
                left = c =>
                {
                    object? x = a(c);
                    object? y = b(c);
                    // Both sides have run by now, so a type error in either one fails the
                    // comparison even if the other is unknown. The last test flips the result for
                    // `!=`: for `1 != 1` it is true != true, which is false.
                    return IsUnknown(x, y) ? Unknown : Equals(x, y) != negate;
                };
            }
        }

        private Func<RuleContext, object?> ParseRelational()
        {
            Func<RuleContext, object?> left = ParseAdditive();
            while (true)
            {
                // The two-character operators go first so that `<=` is read as one symbol. The
                // loop accepts a chain, but `1 < 2 < 3` compares a boolean with a number and so
                // fails when it runs.
                string? op = Take("<=") ? "<=" : Take(">=") ? ">=" : Take("<") ? "<" : Take(">") ? ">" : null;
                if (op == null)
                {
                    return left;
                }

                Func<RuleContext, object?> a = left;
                Func<RuleContext, object?> b = ParseAdditive();
                left = c =>
                {
                    object? x = a(c);
                    object? y = b(c);
                    if (IsUnknown(x, y))
                    {
                        return Unknown;
                    }

                    int order = Compare(x, y);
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

        /// <summary>
        /// Groups from the left: `10 - 3 - 2` is 5. Minus takes numbers only, while plus also joins
        /// text through Add.
        /// </summary>
        private Func<RuleContext, object?> ParseAdditive()
        {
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
                left = c =>
                {
                    object? x = a(c);
                    object? y = b(c);
                    if (IsUnknown(x, y))
                    {
                        return Unknown;
                    }

                    return plus ? Add(x, y) : AsLong(x) - AsLong(y);
                };
            }
        }

        /// <summary>
        /// Calls itself, so `!!x` parses. Members bind tighter than a prefix, so `!data.exists()`
        /// negates the result of the call. Number literals carry no sign; a negative number comes
        /// from the minus handled here.
        /// </summary>
        private Func<RuleContext, object?> ParseUnary()
        {
            if (Take("!"))
            {
                Func<RuleContext, object?> inner = ParseUnary();
                return c =>
                {
                    object? x = inner(c);
                    return IsUnknown(x) ? Unknown : !AsBool(x);
                };
            }

            if (Take("-"))
            {
                Func<RuleContext, object?> inner = ParseUnary();
                return c =>
                {
                    object? x = inner(c);
                    return IsUnknown(x) ? Unknown : -AsLong(x);
                };
            }

            return ParsePostfix();
        }

        /// <summary>
        /// Each turn wraps the delegate built so far as the receiver of the next member, so
        /// `data.parent().child('a')` runs from left to right. An opening bracket after the name
        /// decides between Call and Member.
        /// </summary>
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

                    target = c =>
                    {
                        object? on = receiver(c);
                        // All arguments run before the unknown test, so an argument with a type
                        // error fails the call even on an unknown receiver. An unknown argument,
                        // such as a path variable with no key yet, makes the whole call Unknown.
                        object?[] values = arguments.Select(a => a(c)).ToArray();
                        return IsUnknown(on) || values.Any(IsUnknown) ? Unknown : Call(on, name, values);
                    };
                }
                else
                {
                    target = c =>
                    {
                        object? on = receiver(c);
                        return IsUnknown(on) ? Unknown : Member(on, name);
                    };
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
                // Text ends at the next quote of the same kind and has no escapes, so text holding
                // one kind of quote must be wrapped in the other.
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
            // rate is the only function without a receiver, so it is parsed here with exactly
            // three arguments.
            if (identifier == "rate")
            {
                Expect("(");
                Func<RuleContext, object?> key = ParseTernary();
                Expect(",");
                Func<RuleContext, object?> count = ParseTernary();
                Expect(",");
                Func<RuleContext, object?> seconds = ParseTernary();
                Expect(")");
                return c =>
                {
                    object? k = key(c);
                    object? n = count(c);
                    object? s = seconds(c);
                    // No counters means the write is being judged without its data. Answering
                    // Unknown leaves the decision to the store's check and keeps the early pass
                    // from touching the counters.
                    if (c.Rates == null || IsUnknown(k) || IsUnknown(n) || IsUnknown(s))
                    {
                        return Unknown;
                    }

                    // The count is held within 0 and int.MaxValue before the cast, which could
                    // otherwise wrap, and the window is at least one second: `rate('k', -3, 0)`
                    // asks for 0 in 1 second.
                    return c.Rates.TryTake(AsText(k), (int)Math.Clamp(AsLong(n), 0, int.MaxValue), Math.Max(1, AsLong(s)));
                };
            }

            // The name is resolved while parsing, so a misspelt one throws when the rules load.
            // Path variables are looked up at run time under a key that includes the `$`: a null
            // value means the key is not known yet and gives Unknown, while a missing entry is a
            // type error.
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
                _ when identifier.StartsWith('$') => c => c.Variables.TryGetValue(identifier, out string? value) ? (object?)value ?? Unknown : throw new RuleTypeException("unknown variable " + identifier),
                _ => throw Error("unknown name \"" + identifier + "\""),
            };
        }

        /// <summary>
        /// Gives null when no identifier character comes next, and the callers turn that into their
        /// own error. A name may contain `$` anywhere and may start with a digit.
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

    // Patterns come from the rules file, never from a client; the engine without backtracking keeps any of them linear.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, System.Text.RegularExpressions.Regex> Patterns = new(StringComparer.Ordinal);

    /// <summary>
    /// Compiled patterns are kept by their text for the life of the process. A match may be
    /// anywhere in the text: `[a-z]+` accepts `12ab`, so a rule about the whole text needs `^` and
    /// `$`.
    /// </summary>
    private static System.Text.RegularExpressions.Regex Pattern(string pattern) =>
        Patterns.GetOrAdd(pattern, p => new System.Text.RegularExpressions.Regex(p, System.Text.RegularExpressions.RegexOptions.NonBacktracking | System.Text.RegularExpressions.RegexOptions.CultureInvariant));

    /// <summary>
    /// There is no truthiness: null, 0 and text are type errors, not false.
    /// </summary>
    private static bool AsBool(object? value) => value as bool? ?? throw new RuleTypeException("expected a boolean");

    /// <summary>
    /// Accepts only a boxed long, not an int. That is why `length` and `numChildren()` cast their
    /// counts to long before returning them.
    /// </summary>
    private static long AsLong(object? value) => value as long? ?? throw new RuleTypeException("expected a number");

    private static string AsText(object? value) => value as string ?? throw new RuleTypeException("expected text");

    private static new bool Equals(object? a, object? b) => a is RuleSnapshot || b is RuleSnapshot
        ? throw new RuleTypeException("compare values with .val()")
        : TreeValue.Equals(a, b);

    /// <summary>
    /// Numbers are ordered by value and texts by character code, so `'10' &lt; '9'` is true. Mixed
    /// types and null fail, so a missing value is neither below nor above a limit.
    /// </summary>
    private static int Compare(object? a, object? b) => (a, b) switch
    {
        (long x, long y) => x.CompareTo(y),
        (string x, string y) => string.CompareOrdinal(x, y),
        _ => throw new RuleTypeException("only numbers or texts can be ordered"),
    };

    /// <summary>
    /// The left operand's type picks the case and the chain runs from the left: `'a' + 1 + 2` is
    /// `a12`, while `1 + 2 + 'a'` is `3a`. Null and booleans are refused, so a missing value cannot
    /// slip into a built key as empty text.
    /// </summary>
    private static object Add(object? a, object? b) => (a, b) switch
    {
        (long x, long y) => x + y,
        (string x, _) => x + (b is string || b is long ? Convert.ToString(b, CultureInfo.InvariantCulture) : throw new RuleTypeException("cannot add that to text")),
        (long x, string y) => x.ToString(CultureInfo.InvariantCulture) + y,
        _ => throw new RuleTypeException("+ needs numbers or text"),
    };

    /// <summary>
    /// Without a signed-in user auth is null, so `auth.uid` fails, and `auth.uid != 'x'` is then
    /// false rather than true. `guest` may itself be null, which is an ordinary value here.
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
        // Moving to a child or parent needs no value, so both stay possible on a node with unknown
        // contents, and the node reached may be known. Other questions about such a node have no
        // answer yet.
        if (target is RuleSnapshot { IsKnown: false } && name is not ("child" or "parent"))
        {
            return Unknown;
        }

        switch (target, name, arguments.Length)
        {
            case (RuleAuth auth, "owns", 1):
                // An id that is not text becomes null, and Owns answers false for null instead of
                // failing.
                return auth.Owns(arguments[0] as string);
            case (RuleSnapshot node, "child", 1):
                return node.Child(arguments[0] as string);
            case (RuleSnapshot node, "parent", 0):
                return node.Parent();
            case (RuleSnapshot node, "val", 0):
                // Only leaves have a value to read. On a map the condition fails, so `val() !=
                // null` is not a test for a map's presence; `exists()` is.
                return node.Value is TreeMap ? throw new RuleTypeException("val() of a map") : node.Value;
            case (RuleSnapshot node, "exists", 0):
                return node.Value != null;
            case (RuleSnapshot node, "hasChild", 1):
                {
                    RuleSnapshot child = node.Child(arguments[0] as string);
                    // The child is asked separately, because a node that is known can still lead
                    // to a child that is not.
                    return child.IsKnown ? child.Value != null : Unknown;
                }
            case (RuleSnapshot node, "hasChildren", 0):
                return node.Value is TreeMap;
            case (RuleSnapshot node, "numChildren", 0):
                // A leaf or a missing node counts as 0 children and is not an error.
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
            case (string text, "matches", 1):
                return Pattern(AsText(arguments[0])).IsMatch(text);
            case (string text, "substring", 1):
                return text[(int)Math.Clamp(AsLong(arguments[0]), 0, text.Length)..];
            case (string text, "substring", 2):
                {
                    int start = (int)Math.Clamp(AsLong(arguments[0]), 0, text.Length);
                    // The end is held between start and the text's length, so the slice cannot
                    // throw: `'hello'.substring(3, 99)` gives `lo`, and `substring(4, 2)` gives
                    // empty text.
                    int end = (int)Math.Clamp(AsLong(arguments[1]), start, text.Length);
                    return text[start..end];
                }
            default:
                // Reached for an unknown name, a wrong number of arguments or a receiver of the
                // wrong type, null included. The condition then fails, as `auth.owns(id)` does
                // without a signed-in user.
                throw new RuleTypeException($"no method {name} with {arguments.Length} arguments here");
        }
    }
}
