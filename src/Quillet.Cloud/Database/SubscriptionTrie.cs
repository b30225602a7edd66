/*
 * Keeps listeners in a tree of nodes, one level per path key, which the store walks for each
 * changed path to find whom to re-evaluate. Adding and removing keep a count on every node along
 * the path, and branches left without listeners are dropped. There is no locking here: the store
 * calls it only from its worker thread.
 */
namespace Quillet.Cloud;

/// <summary>Listeners indexed by path, so a change finds the listeners above, at and below it.</summary>
internal sealed class SubscriptionTrie
{
    private readonly Dictionary<string, SubscriptionTrie> children = new(StringComparer.Ordinal);
    private readonly List<StoreSubscription> here = [];

    /// <summary>
    /// Listeners at this node and below it, so zero means the branch can go.
    /// </summary>
    public int Count { get; private set; }

    public void Add(StoreSubscription subscription)
    {
        SubscriptionTrie node = this;
        node.Count++;
        foreach (string key in subscription.Path)
        {
            if (!node.children.TryGetValue(key, out SubscriptionTrie? next))
            {
                next = new SubscriptionTrie();
                node.children[key] = next;
            }

            node = next;
            node.Count++;
        }

        node.here.Add(subscription);
    }

    public bool Remove(StoreSubscription subscription)
    {
        // Nothing changes until the listener is found, so a false return, as for one still waiting
        // on its index, leaves the counts right.
        List<SubscriptionTrie> spine = [this];
        SubscriptionTrie node = this;
        foreach (string key in subscription.Path)
        {
            if (!node.children.TryGetValue(key, out SubscriptionTrie? next))
            {
                return false;
            }

            node = next;
            spine.Add(node);
        }

        if (!node.here.Remove(subscription))
        {
            return false;
        }

        for (int i = 0; i < spine.Count; i++)
        {
            spine[i].Count--;
        }

        // With listeners at a and a/b, removing a/b leaves counts of 1 at a and 0 at b, so only b
        // is unlinked; the root stays.
        for (int i = spine.Count - 1; i > 0; i--)
        {
            if (spine[i].Count == 0)
            {
                spine[i - 1].children.Remove(subscription.Path[i - 1]);
            }
        }

        return true;
    }

    /// <summary>Adds every listener whose path is an ancestor of, equal to, or below <paramref name="path"/>.</summary>
    public void CollectAffected(string[] path, HashSet<StoreSubscription> into)
    {
        SubscriptionTrie node = this;
        foreach (string key in path)
        {
            into.UnionWith(node.here);
            if (!node.children.TryGetValue(key, out SubscriptionTrie? next))
            {
                // No listener sits at or below the path; those above it are already gathered.
                return;
            }

            node = next;
        }

        // An empty path skips the loop and gathers every listener.
        node.CollectAll(into);
    }

    private void CollectAll(HashSet<StoreSubscription> into)
    {
        into.UnionWith(here);
        foreach (SubscriptionTrie child in children.Values)
        {
            child.CollectAll(into);
        }
    }
}
