using System.Text.Json;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The database's access rules, read from a rules file; the server and the embedded store judge with the
/// same rules. A read is allowed when a <c>.read</c> condition on the path or any ancestor holds. A write
/// is split into the leaves it actually adds, alters or removes (a leaf replaced by a map counts); each is
/// judged by the deepest <c>.write</c> condition on its own path, with <c>data</c> the old and
/// <c>newData</c> the new value at that condition's node, and every <c>.validate</c> on its path must hold
/// for the new value where the node still exists. A leaf with no <c>.write</c> above it is refused.
/// Service sessions are not restricted.
/// <para>
/// Every write is first judged from its path, its value and the session alone
/// (<see cref="CheckBeforeWrite"/>), before the store does any work: a write that reaches nodes no rule
/// covers, or that every rule able to allow it refuses whatever the stored data says, ends there.
/// </para>
/// </summary>
public sealed class AccessRules
{
    private const string ResourceName = "Quillet.Cloud.rules.json";

    // How many rule positions a write may make the check look at before it leaves the rest to the store.
    private const int CheckBudget = 4096;

    private static readonly Lazy<AccessRules> Shipped = new(() =>
    {
        using Stream stream = typeof(AccessRules).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the shipped rules are missing from " + typeof(AccessRules).Assembly.GetName().Name);
        return Parse(stream, "the shipped rules");
    });

    private readonly RuleNode top;
    private readonly RuleRates rates = new();

    private AccessRules(RuleNode top)
    {
        this.top = top;
    }

    /// <summary>The rules shipped with Quillet, which cover the game's tree.</summary>
    public static AccessRules Default => Shipped.Value;

    public static AccessRules Load(string file)
    {
        using FileStream stream = File.OpenRead(file);
        return Parse(stream, file);
    }

    public static AccessRules Parse(Stream json, string name = "rules")
    {
        using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!document.RootElement.TryGetProperty("rules", out JsonElement rules))
        {
            throw new FormatException(name + ": the file needs a top-level \"rules\" object");
        }

        Dictionary<string, JsonElement> shapes = new(StringComparer.Ordinal);
        if (document.RootElement.TryGetProperty("shapes", out JsonElement shapeList))
        {
            if (shapeList.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(name + ": \"shapes\" must be an object of named rule trees");
            }

            foreach (JsonProperty shape in shapeList.EnumerateObject())
            {
                shapes[shape.Name] = shape.Value;
            }
        }

        try
        {
            return new AccessRules(RuleNode.FromJson(rules, "", shapes));
        }
        catch (FormatException failure)
        {
            throw new FormatException(name + ": " + failure.Message, failure);
        }
    }

    public bool CanRead(RuleAuth? auth, string[] path, object? root)
    {
        if (auth is { IsService: true })
        {
            return true;
        }

        RuleNode? node = top;
        Dictionary<string, string?> variables = new(StringComparer.Ordinal);
        RuleSnapshot rootSnapshot = new(root, CloudPath.Root);
        for (int depth = 0; ; depth++)
        {
            if (node.Read != null)
            {
                RuleSnapshot here = new(root, path[..depth]);
                if (node.Read.Evaluate(new RuleContext(auth, variables, here, here, rootSnapshot, NowMillis())))
                {
                    return true;
                }
            }

            if (depth == path.Length)
            {
                return false;
            }

            node = node.Match(path[depth], out string? variable);
            if (node == null)
            {
                return false;
            }

            if (variable != null)
            {
                variables[variable] = path[depth];
            }
        }
    }

    /// <summary>
    /// Judges a set or compare-and-set of <paramref name="value"/> at <paramref name="path"/> without the
    /// stored data; throws <c>permission_denied</c> or <c>invalid_value</c> when it cannot pass whatever
    /// the data holds. Passing here is not enough: the store judges again with the data (<see cref="WriterFor"/>).
    /// </summary>
    /// <param name="compared">A compare-and-set: its null may be only a first guess (a transaction that saw
    /// no value yet), so it does not count as removing the node.</param>
    public void CheckBeforeWrite(RuleAuth? auth, string[] path, object? value, bool compared = false)
    {
        if (auth is { IsService: true })
        {
            return;
        }

        RuleNode? node = top;
        Dictionary<string, string?> variables = new(StringComparer.Ordinal);
        List<Candidate> candidates = [];
        Candidate? governing = top.Write != null ? new Candidate(top.Write, [], new Dictionary<string, string?>(variables)) : null;
        for (int depth = 0; depth < path.Length && node != null; depth++)
        {
            node = node.Match(path[depth], out string? variable);
            if (node == null)
            {
                break;
            }

            if (variable != null)
            {
                variables[variable] = path[depth];
            }

            if (node.Write != null)
            {
                governing = new Candidate(node.Write, path[..(depth + 1)], new Dictionary<string, string?>(variables));
            }
        }

        if (governing != null)
        {
            candidates.Add(governing);
        }

        // Removing a whole collection takes a rule at or above it: players remove only what they name.
        bool removal = value == null && !compared;

        long now = NowMillis();
        Budget budget = new(CheckBudget);
        bool leafWithoutRule = node != null && governing == null && value is not (null or TreeMap);
        if ((node == null && governing == null) || leafWithoutRule || (node != null && !removal && !Explore(node, path, value, variables, governing != null, candidates, budget)))
        {
            throw Refused(path);
        }

        bool allowed = false;
        object? written = TreeValue.Replace(null, path, 0, value);
        if (!budget.Exhausted)
        {
            bool possible = false;
            foreach (Candidate c in candidates)
            {
                bool? verdict = c.Rule.EvaluateWithoutData(new RuleContext(auth, c.Variables, RuleSnapshot.Unknown(c.At), RuleSnapshot.InWritten(written, path, c.At), RuleSnapshot.Unknown(CloudPath.Root), now));
                possible |= verdict != false;
                allowed |= verdict == true;
            }

            if (!possible)
            {
                throw Refused(path);
            }
        }

        // Only a writer sure to be allowed hears about shapes here, so a refused player learns nothing about them;
        // the others hear it from the store's own check.
        string? misfit = !allowed || node == null ? null : ValidateWithoutData(auth, node, path, written, path, value, variables, now);
        if (misfit != null)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, $"the value at /{misfit} does not have the shape the rules ask for");
        }
    }

    /// <summary>As <see cref="CheckBeforeWrite"/> for an update: each named child is a write of its own.</summary>
    public void CheckBeforeUpdate(RuleAuth? auth, string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children)
    {
        foreach (KeyValuePair<string[], object?> child in children)
        {
            CheckBeforeWrite(auth, CloudPath.Concat(path, child.Key), child.Value);
        }
    }

    /// <summary>A write check for the store, with the data: null when allowed, else the reason (a misfit value throws <c>invalid_value</c>).</summary>
    public WriteAuthorizer WriterFor(RuleAuth? auth) => (path, oldValue, newValue, oldRoot) => CheckWrite(auth, path, oldValue, newValue, oldRoot);

    public string? CheckWrite(RuleAuth? auth, string[] path, object? oldValue, object? newValue, object? oldRoot)
    {
        if (auth is { IsService: true })
        {
            return null;
        }

        WriteJudge judge = new(this, auth, path, newValue, oldRoot);

        // A leaf standing where the write needs a map is removed by it.
        object? node = oldRoot;
        for (int i = 0; i < path.Length; i++)
        {
            if (node is not TreeMap map)
            {
                if (node != null && judge.Judge(path[..i]) is string refusal)
                {
                    return refusal;
                }

                break;
            }

            node = map.TryGetValue(path[i], out object child) ? child : null;
        }

        bool any = false;
        string? refused = null;
        VisitChanges(path, oldValue, newValue, changed =>
        {
            any = true;
            refused = judge.Judge(changed);
            return refused == null;
        });
        if (refused != null)
        {
            return refused;
        }

        return any ? null : judge.Judge(path);
    }

    private static CloudException Refused(string[] path) => new(CloudErrorCode.PermissionDenied, $"no write access to /{CloudPath.Join(path)}");

    private static long NowMillis() => new DateTimeOffset(Clock.Current.UtcNow).ToUnixTimeMilliseconds();

    // Looks through the rules below a write's path for every .write that could judge a leaf the write
    // changes; false when some place below has no rule at all (only the service writes there).
    private static bool Explore(RuleNode node, string?[] path, object? value, Dictionary<string, string?> variables, bool covered, List<Candidate> candidates, Budget budget)
    {
        TreeMap? map = value as TreeMap;
        foreach ((string key, RuleNode child) in node.Literals)
        {
            object? childValue = map != null && map.TryGetValue(key, out object v) ? v : null;
            if (!Visit(child, Append(path, key), childValue, variables, covered, candidates, budget))
            {
                return false;
            }
        }

        if (node.VariableChild == null)
        {
            // Keys beside the literals match no rule: only a write under a rule above may put anything there.
            return covered;
        }

        string name = node.VariableName!;
        if (map != null)
        {
            foreach (KeyValuePair<string, object> entry in map)
            {
                if (node.Literals.ContainsKey(entry.Key))
                {
                    continue;
                }

                if (budget.Exhausted)
                {
                    return true;
                }

                Dictionary<string, string?> bound = new(variables, StringComparer.Ordinal) { [name] = entry.Key };
                if (!Visit(node.VariableChild, Append(path, entry.Key), entry.Value, bound, covered, candidates, budget))
                {
                    return false;
                }
            }
        }

        // Any other key: one the stored data may hold and the write removes.
        Dictionary<string, string?> other = new(variables, StringComparer.Ordinal) { [name] = null };
        return Visit(node.VariableChild, Append(path, null), null, other, covered, candidates, budget);
    }

    private static bool Visit(RuleNode child, string?[] path, object? value, Dictionary<string, string?> variables, bool covered, List<Candidate> candidates, Budget budget)
    {
        if (!budget.Take())
        {
            return true;
        }

        if (child.Write != null)
        {
            candidates.Add(new Candidate(child.Write, path, variables));
            covered = true;
        }
        else if (!covered)
        {
            return false;
        }

        return Explore(child, path, value, variables, covered, candidates, budget);
    }

    // The .validate conditions at and below the write's path, on the value it brings; the path of the first misfit.
    private static string? ValidateWithoutData(RuleAuth? auth, RuleNode node, string[] writePath, object? written, string[] at, object? value, Dictionary<string, string?> variables, long now)
    {
        if (value == null)
        {
            return null;
        }

        if (node.Validate != null)
        {
            RuleContext context = new(auth, variables, RuleSnapshot.Unknown(at), RuleSnapshot.InWritten(written, writePath, at), RuleSnapshot.Unknown(CloudPath.Root), now);
            if (node.Validate.EvaluateWithoutData(context) == false)
            {
                return CloudPath.Join(at);
            }
        }

        if (value is not TreeMap map)
        {
            return null;
        }

        foreach (KeyValuePair<string, object> entry in map)
        {
            RuleNode? child = node.Match(entry.Key, out string? variable);
            if (child == null)
            {
                continue;
            }

            string? before = null;
            bool had = variable != null && variables.TryGetValue(variable, out before);
            if (variable != null)
            {
                variables[variable] = entry.Key;
            }

            string? misfit = ValidateWithoutData(auth, child, writePath, written, CloudPath.Append(at, entry.Key), entry.Value, variables, now);
            if (variable != null)
            {
                if (had)
                {
                    variables[variable] = before;
                }
                else
                {
                    variables.Remove(variable);
                }
            }

            if (misfit != null)
            {
                return misfit;
            }
        }

        return null;
    }

    private static string?[] Append(string?[] path, string? key)
    {
        string?[] longer = new string?[path.Length + 1];
        path.CopyTo(longer, 0);
        longer[^1] = key;
        return longer;
    }

    // The leaves a write changes (added, altered or removed), a leaf turned into a map or back included;
    // stops as soon as the visitor says so, so a refused write costs no more than its first refused leaf.
    private static bool VisitChanges(string[] path, object? oldValue, object? newValue, Func<string[], bool> visit)
    {
        if (ReferenceEquals(oldValue, newValue))
        {
            return true;
        }

        TreeMap? oldMap = oldValue as TreeMap;
        TreeMap? newMap = newValue as TreeMap;
        if (oldMap == null && newMap == null)
        {
            return TreeValue.Equals(oldValue, newValue) || visit(path);
        }

        if (((oldMap == null && oldValue != null) || (newMap == null && newValue != null)) && !visit(path))
        {
            return false;
        }

        if (newMap != null)
        {
            foreach (KeyValuePair<string, object> entry in newMap)
            {
                object? before = oldMap != null && oldMap.TryGetValue(entry.Key, out object value) ? value : null;
                if (!VisitChanges(CloudPath.Append(path, entry.Key), before, entry.Value, visit))
                {
                    return false;
                }
            }
        }

        if (oldMap != null)
        {
            foreach (KeyValuePair<string, object> entry in oldMap)
            {
                if ((newMap == null || !newMap.ContainsKey(entry.Key)) && !VisitChanges(CloudPath.Append(path, entry.Key), entry.Value, null, visit))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private sealed record Candidate(RuleExpression Rule, string?[] At, IReadOnlyDictionary<string, string?> Variables);

    private sealed class Budget(int left)
    {
        public bool Exhausted => left <= 0;

        public bool Take() => --left >= 0;
    }

    /// <summary>One write judged with its data: each rule node judged once, each .validate checked once.</summary>
    private sealed class WriteJudge(AccessRules rules, RuleAuth? auth, string[] path, object? newValue, object? oldRoot)
    {
        private readonly HashSet<string> judged = new(StringComparer.Ordinal);
        private readonly HashSet<string> validated = new(StringComparer.Ordinal);
        private readonly long now = NowMillis();
        private object? newRoot;
        private bool newRootBuilt;

        private object? NewRoot
        {
            get
            {
                if (!newRootBuilt)
                {
                    newRoot = TreeValue.Replace(oldRoot, path, 0, newValue);
                    newRootBuilt = true;
                }

                return newRoot;
            }
        }

        public string? Judge(string[] leaf)
        {
            RuleNode? node = rules.top;
            Dictionary<string, string?> variables = new(StringComparer.Ordinal);
            List<(RuleExpression Rule, int Depth, Dictionary<string, string?> Variables)> shapes = [];
            RuleExpression? rule = null;
            int ruleDepth = 0;
            Dictionary<string, string?>? ruleVariables = null;
            for (int depth = 0; ; depth++)
            {
                if (node.Write != null)
                {
                    rule = node.Write;
                    ruleDepth = depth;
                    ruleVariables = new Dictionary<string, string?>(variables, StringComparer.Ordinal);
                }

                // Each node's shape is checked once per write, so only the first leaf under it keeps its variables.
                if (node.Validate != null && validated.Add(string.Join('/', leaf, 0, depth)))
                {
                    shapes.Add((node.Validate, depth, new Dictionary<string, string?>(variables, StringComparer.Ordinal)));
                }

                if (depth == leaf.Length)
                {
                    break;
                }

                node = node.Match(leaf[depth], out string? variable);
                if (node == null)
                {
                    break;
                }

                if (variable != null)
                {
                    variables[variable] = leaf[depth];
                }
            }

            if (rule == null)
            {
                return $"no write access to /{CloudPath.Join(leaf)}";
            }

            string[] at = leaf[..ruleDepth];
            if (judged.Add(CloudPath.Join(at)))
            {
                RuleContext context = new(auth, ruleVariables!, new RuleSnapshot(oldRoot, at), new RuleSnapshot(NewRoot, at), new RuleSnapshot(oldRoot, CloudPath.Root), now, rules.rates);
                if (!rule.Evaluate(context))
                {
                    return $"no write access to /{CloudPath.Join(leaf)}";
                }
            }

            foreach ((RuleExpression validate, int depth, Dictionary<string, string?> bound) in shapes)
            {
                CheckShape(validate, leaf[..depth], bound);
            }

            return null;
        }

        private void CheckShape(RuleExpression validate, string[] at, Dictionary<string, string?> variables)
        {
            object? replaced = NewRoot;
            if (TreeValue.At(replaced, at) == null)
            {
                return;
            }

            RuleContext context = new(auth, variables, new RuleSnapshot(oldRoot, at), new RuleSnapshot(replaced, at), new RuleSnapshot(oldRoot, CloudPath.Root), now, rules.rates);
            if (!validate.Evaluate(context))
            {
                throw new CloudException(CloudErrorCode.InvalidValue, $"the value at /{CloudPath.Join(at)} does not have the shape the rules ask for");
            }
        }
    }
}
