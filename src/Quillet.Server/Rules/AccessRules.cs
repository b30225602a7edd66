/*
 * Decides whether a session may read a path or make a write in the database tree. Load and Parse
 * turn the rules JSON into a tree of RuleNode once. CanRead walks that tree down the path and
 * stops at the first condition that holds. CheckWrite has Diff list the changed leaves, asks
 * DeepestWrite which condition governs each, and evaluates it with the tree before and after the
 * write. So a read grant covers all that lies below it, while a deeper write condition replaces
 * those above.
 */
using System.Text.Json;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// The database's access rules, read from a rules file. A read is allowed when a <c>.read</c> condition on
/// the path or any ancestor holds. A write is split into the leaves it actually adds, alters or removes;
/// each is judged by the deepest <c>.write</c> condition on its own path (usually above the leaf), with
/// <c>data</c> the old and <c>newData</c> the new value at that condition's node. Every changed leaf must
/// be allowed; a leaf with no <c>.write</c> above it is refused. Service sessions are not restricted.
/// </summary>
public sealed class AccessRules
{
    private readonly RuleNode top;

    private AccessRules(RuleNode top)
    {
        this.top = top;
    }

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

        return new AccessRules(RuleNode.FromJson(rules, ""));
    }

    public bool CanRead(RuleAuth? auth, string[] path, object? root)
    {
        if (auth is { IsService: true })
        {
            return true;
        }

        RuleNode? node = top;
        Dictionary<string, string> variables = new(StringComparer.Ordinal);
        RuleSnapshot rootSnapshot = new(root, CloudPath.Root);
        for (int depth = 0; ; depth++)
        {
            if (node.Read != null)
            {
                // The condition sees the node it stands on, not the path asked for: for
                // /users/ann/name, a condition at depth 1 gets /users. A read changes nothing, so
                // data and newData are one snapshot.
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
                // No rules go deeper, and the conditions on the way here have all been tried.
                return false;
            }

            if (variable != null)
            {
                // Bound after the step down, so a condition can use variables of its own level and
                // above, but none from below.
                variables[variable] = path[depth];
            }
        }
    }

    /// <summary>A write check for the store: null when allowed, else the reason.</summary>
    public WriteAuthorizer WriterFor(RuleAuth? auth) => (path, oldValue, newValue, oldRoot) => CheckWrite(auth, path, oldValue, newValue, oldRoot);

    public string? CheckWrite(RuleAuth? auth, string[] path, object? oldValue, object? newValue, object? oldRoot)
    {
        if (auth is { IsService: true })
        {
            return null;
        }

        List<string[]> changed = [];
        Diff(path, oldValue, newValue, changed);
        if (changed.Count == 0)
        {
            // A write that changes nothing is still judged, at its own path, so it needs a
            // condition that holds like any other.
            changed.Add(path);
        }

        object? newRoot = null;
        bool newRootBuilt = false;
        HashSet<string> judged = new(StringComparer.Ordinal);
        foreach (string[] node in changed)
        {
            (RuleExpression? rule, int depth, Dictionary<string, string> variables) = DeepestWrite(node);
            if (rule == null)
            {
                return $"no write access to /{CloudPath.Join(node)}";
            }

            string[] at = node[..depth];
            // Leaves under the same condition share one evaluation. A node seen before has already
            // passed, since a failure returns at once.
            if (!judged.Add(CloudPath.Join(at)))
            {
                continue;
            }

            // The tree after the write is built on first need and then reused for the other
            // leaves.
            if (!newRootBuilt)
            {
                newRoot = TreeValue.Replace(oldRoot, path, 0, newValue);
                newRootBuilt = true;
            }

            // root stays the tree before the write, so a condition sees the write's effect only
            // through newData.
            RuleContext context = new(auth, variables, new RuleSnapshot(oldRoot, at), new RuleSnapshot(newRoot, at), new RuleSnapshot(oldRoot, CloudPath.Root), NowMillis());
            if (!rule.Evaluate(context))
            {
                return $"no write access to /{CloudPath.Join(node)}";
            }
        }

        return null;
    }

    private static long NowMillis() => new DateTimeOffset(Clock.Current.UtcNow).ToUnixTimeMilliseconds();

    // The leaves a write changes (added, altered or removed); a leaf turned into a map or back counts as well.
    private static void Diff(string[] path, object? oldValue, object? newValue, List<string[]> changed)
    {
        if (ReferenceEquals(oldValue, newValue))
        {
            return;
        }

        TreeMap? oldMap = oldValue as TreeMap;
        TreeMap? newMap = newValue as TreeMap;
        if (oldMap == null && newMap == null)
        {
            if (!TreeValue.Equals(oldValue, newValue))
            {
                changed.Add(path);
            }

            return;
        }

        // One side is a map and the other a leaf. With old 5 and new {a: 1}, both the path itself
        // and its child a are listed.
        if ((oldMap == null && oldValue != null) || (newMap == null && newValue != null))
        {
            changed.Add(path);
        }

        if (newMap != null)
        {
            foreach (KeyValuePair<string, object> entry in newMap)
            {
                object? before = oldMap != null && oldMap.TryGetValue(entry.Key, out object value) ? value : null;
                Diff(CloudPath.Append(path, entry.Key), before, entry.Value, changed);
            }
        }

        if (oldMap != null)
        {
            foreach (KeyValuePair<string, object> entry in oldMap)
            {
                // Keys on both sides were compared in the loop above, so only the removed ones are
                // left.
                if (newMap == null || !newMap.ContainsKey(entry.Key))
                {
                    Diff(CloudPath.Append(path, entry.Key), entry.Value, null, changed);
                }
            }
        }
    }

    /// <summary>
    /// For /users/ann/name with its deepest condition at /users/$uid, this gives depth 2 and $uid =
    /// ann. Depth counts the keys down to the condition's node, 0 being the root. The rule is null
    /// when no level has one.
    /// </summary>
    private (RuleExpression? Rule, int Depth, Dictionary<string, string> Variables) DeepestWrite(string[] path)
    {
        RuleNode? node = top;
        Dictionary<string, string> variables = new(StringComparer.Ordinal);
        RuleExpression? rule = top.Write;
        int ruleDepth = 0;
        Dictionary<string, string> ruleVariables = new(variables);
        for (int depth = 0; depth < path.Length; depth++)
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
                rule = node.Write;
                ruleDepth = depth + 1;
                // A copy, because the walk goes on and may bind deeper variables that do not
                // belong to this condition.
                ruleVariables = new Dictionary<string, string>(variables);
            }
        }

        return (rule, ruleDepth, ruleVariables);
    }
}
