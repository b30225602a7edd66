/*
 * Tests PostgresTreeStorage against real databases, each case in a new one from PostgresCluster.
 * The delete cases write a fixed set of leaves, delete one path, then open a second storage on the
 * same database, so the check reads rows and not memory. The other test keeps two storages open at
 * once and follows the commits of one through the change log of the other.
 */
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>The PostgreSQL rows of the tree: what a commit keeps, what a delete takes, and what other nodes read back.</summary>
[Collection(PostgresCluster.Collection)]
public sealed class PostgresTreeStorageTests
{
    /// <summary>
    /// The neighbours of a/b are chosen for ordinal order: '.' comes just before '/' and '0' just
    /// after it, so a/b.x and a/b0 border the range below a/b/ and show a delete that reaches too
    /// far.
    /// </summary>
    private static readonly string[] Leaves = ["a/b", "a/b/c", "a/bc", "a/b0", "a/b.x", "ab", "b/é/ü", "z"];

    // Each case: the path deleted, and the leaves that must remain.
    public static TheoryData<string, string[]> DeleteCases() => new()
    {
        { "a/b", ["a/bc", "a/b0", "a/b.x", "ab", "b/é/ü", "z"] },
        { "a", ["ab", "b/é/ü", "z"] },
        { "a/b/c", ["a/b", "a/bc", "a/b0", "a/b.x", "ab", "b/é/ü", "z"] },
        { "b/é", ["a/b", "a/b/c", "a/bc", "a/b0", "a/b.x", "ab", "z"] },
        { "", [] },
    };

    [PostgresTheory]
    [MemberData(nameof(DeleteCases))]
    public void A_delete_takes_exactly_the_path_and_what_lies_below_it(string deleted, string[] remaining)
    {
        string connectionString = PostgresCluster.NewDatabase();
        using (PostgresTreeStorage storage = new(connectionString))
        {
            storage.Commit([.. Leaves.Select(p => StorageOp.Put(p, p))]);
            storage.Commit([StorageOp.Delete(deleted)]);
        }

        using PostgresTreeStorage reopened = new(connectionString);
        Assert.Equal(remaining.Order(StringComparer.Ordinal), reopened.LoadAll().Select(l => l.Key).Order(StringComparer.Ordinal));
    }

    [PostgresFact]
    public void Values_keep_their_kind_and_another_node_reads_each_commit_in_order()
    {
        string connectionString = PostgresCluster.NewDatabase();
        using PostgresTreeStorage first = new(connectionString);
        using PostgresTreeStorage second = new(connectionString);
        Assert.Empty(second.LoadAll());
        long start = second.LoadedSequence;
        object[] values = ["text with 'quotes' and \"json\" \\ ü", long.MinValue, long.MaxValue, true, false, ""];
        for (int i = 0; i < values.Length; i++)
        {
            first.Commit([StorageOp.Put("v/" + i, values[i])], new Dictionary<string, long> { ["owner"] = i });
        }

        first.Commit([StorageOp.Delete("v/0")]);

        IReadOnlyList<SharedChange> changes = second.ChangesAfter(start)!;
        // Six puts and one delete make seven changes, numbered start + 1 to start + 7 without a
        // gap.
        Assert.Equal(Enumerable.Range(1, values.Length + 1).Select(i => start + i), changes.Select(c => c.Sequence));
        Assert.Equal(values, changes.Take(values.Length).Select(c => c.Ops.Single().Leaf));
        Assert.Equal(values.Length - 1L, changes[values.Length - 1].Usage["owner"]);
        Assert.True(changes[^1].Ops.Single().IsDelete);
        // The first value went with v/0; the keys v/1 to v/5 sort in writing order because each
        // index is one digit.
        Assert.Equal(values.Skip(1), second.LoadAll().OrderBy(l => l.Key, StringComparer.Ordinal).Select(l => l.Value));
        Assert.Equal(values.Length - 1L, second.LoadUsage().Single().Value);
    }
}
