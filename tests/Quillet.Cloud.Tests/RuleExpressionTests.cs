/*
 * Exercises the rule language in two modes. RuleExpression.Parse turns a condition into an
 * expression and rejects malformed text at once; Evaluate then answers true or false from full
 * snapshots, and EvaluateWithoutData answers true, false or null when the stored data is not known
 * yet. The context built in each test supplies the user, the path variables and the data, newData
 * and root snapshots. A last test reads through the default access rules.
 */
using System.Text.Json;

namespace Quillet.Cloud.Tests;

/// <summary>The rule condition language on a small tree.</summary>
public sealed class RuleExpressionTests
{
    private static readonly object? Tree = TreeValue.FromJson(JsonDocument.Parse("""
        { "rooms": { "r1": { "owner": "amy", "size": 4, "open": true, "members": { "amy": 1, "bob": 1 } } } }
        """).RootElement);

    /// <summary>
    /// Comparing values of different kinds does not throw to the caller: owner &gt; 3 just makes
    /// the condition false. An || whose left side is true still holds when its right side is such a
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("auth != null", true)]
    [InlineData("auth.uid == 'amy'", true)]
    [InlineData("auth.uid == \"bob\"", false)]
    [InlineData("auth.owns('guest7')", true)]
    [InlineData("auth.owns('bob')", false)]
    [InlineData("auth.guest == 'guest7'", true)]
    [InlineData("$room == 'r1' && $room.length == 2", true)]
    [InlineData("$room.beginsWith('r') && !$room.endsWith('x') && $room.contains('1')", true)]
    [InlineData("data.child('owner').val() == auth.uid", true)]
    [InlineData("data.child('members').hasChild('bob') && !data.hasChild('members/cal')", true)]
    [InlineData("data.child('members').numChildren() == 2 && data.child('members').hasChildren()", true)]
    [InlineData("data.child('size').val() + 1 == 5 && data.child('size').val() - 5 < 0", true)]
    [InlineData("data.child('size').isNumber() && data.child('owner').isString() && data.child('open').isBoolean()", true)]
    [InlineData("newData.child('size').val() >= 6", true)]
    [InlineData("!newData.child('open').exists() && data.child('open').exists()", true)]
    [InlineData("newData.parent().child('r1').child('owner').val() == 'amy'", true)]
    [InlineData("root.child('rooms/r1/size').val() <= 4", true)]
    [InlineData("data.child('missing').val() == null", true)]
    [InlineData("data.child('owner').val() > 3", false)]
    [InlineData("data.val() == 1", false)]
    [InlineData("data.child('size').val() == 4 ? auth.uid == 'amy' : false", true)]
    [InlineData("'a' + 1 == 'a1' && (1 == 1 || data.child('owner').val() > 3)", true)]
    [InlineData("now > 0", true)]
    [InlineData("$room.matches('^r[0-9]+$') && !'R1'.matches('^r[0-9]+$')", true)]
    [InlineData("'261222-abc'.substring(0, 6) == '261222' && 'ab'.substring(0, 6) == 'ab' && 'abc'.substring(1) == 'bc'", true)]
    public void Conditions_evaluate_as_expected(string condition, bool expected)
    {
        RuleSnapshot data = new(Tree, ["rooms", "r1"]);
        // Builds the tree as it would be after the write, for newData only. The new r1 has size 6
        // and no "open", so newData and data must give different answers for both; data and root
        // still use the old tree.
        object? changed = TreeValue.Replace(Tree, ["rooms", "r1"], 0, TreeValue.Normalize(new Dictionary<string, object> { ["owner"] = "amy", ["size"] = 6 }));
        RuleContext context = new(
            new RuleAuth("amy", "facebook", ["guest7"]),
            new Dictionary<string, string?> { ["$room"] = "r1" },
            data,
            new RuleSnapshot(changed, ["rooms", "r1"]),
            new RuleSnapshot(Tree, []),
            1_700_000_000_000);

        Assert.Equal(expected, RuleExpression.Parse(condition).Evaluate(context));
    }

    [Theory]
    [InlineData("auth.uid ==")]
    [InlineData("(true")]
    [InlineData("'unterminated")]
    [InlineData("banana")]
    [InlineData("true true")]
    public void Malformed_conditions_are_rejected_when_the_rules_load(string condition)
    {
        // Only Parse is called, so the error must come before any evaluation.
        Assert.Throws<FormatException>(() => RuleExpression.Parse(condition));
    }

    // Judged before the store is asked: data and root unknown, newData known at and below rooms/r1/members
    // (the write brings {"cal": 1}); null means "depends on the data".
    [Theory]
    [InlineData("data.exists()", null)]
    [InlineData("auth.uid == 'bob' && data.exists()", false)]
    [InlineData("data.exists() && auth.uid == 'bob'", false)]
    [InlineData("auth.uid == 'amy' || data.exists()", true)]
    [InlineData("data.exists() || auth.uid == 'amy'", true)]
    [InlineData("data.exists() || auth.uid == 'bob'", null)]
    [InlineData("!data.exists()", null)]
    [InlineData("data.child('size').val() > 3 && data.child('owner').val() > 3", null)]
    [InlineData("data.exists() && data.val() > 'x'", null)]
    [InlineData("data.exists() && 1 > 'x'", false)]
    [InlineData("newData.hasChild('cal') && newData.child('cal').val() == 1", true)]
    [InlineData("newData.child('dan').exists()", false)]
    [InlineData("newData.parent().child('owner').exists()", null)]
    [InlineData("newData.parent().child('members').child('cal').exists()", true)]
    [InlineData("$member == 'amy'", null)]
    [InlineData("$member == 'amy' && auth.uid == 'bob'", false)]
    [InlineData("data.exists() ? true : true", true)]
    [InlineData("data.exists() ? true : false", null)]
    [InlineData("root.child('rooms').exists() || rate('k', 1, 60)", null)]
    public void Conditions_judged_without_the_data_are_unknown_only_where_the_data_decides(string condition, bool? expected)
    {
        // The write is aimed at members itself, so newData is fully known there: "dan" is surely
        // absent and gives false, not null. Its parent is known only along this path, so owner is
        // null, while going back down to members/cal gives true.
        string[] at = ["rooms", "r1", "members"];
        object? brought = TreeValue.Normalize(new Dictionary<string, object> { ["cal"] = 1 });
        // A null path variable stands for a key not known yet, so a test on $member alone gives
        // null.
        RuleContext context = new(
            new RuleAuth("amy", "facebook", []),
            new Dictionary<string, string?> { ["$room"] = "r1", ["$member"] = null },
            RuleSnapshot.Unknown(at),
            RuleSnapshot.Written(at, brought, at),
            RuleSnapshot.Unknown([]),
            1_700_000_000_000);

        // A known side can settle the result in either position: unknown && false is false, and
        // unknown || true is true. A choice with an unknown condition is still known when both
        // branches agree. The comparison 1 > 'x' fails whatever the data holds, so it counts as
        // false, but owner > 3 stays unknown.
        Assert.Equal(expected, RuleExpression.Parse(condition).EvaluateWithoutData(context));
    }

    [Fact]
    public void The_shipped_rules_file_loads()
    {
        AccessRules rules = AccessRules.Default;
        // The same board is readable for a signed-in user and refused without one, which shows
        // that the loaded rules really decide.
        Assert.True(rules.CanRead(new RuleAuth("amy", "anonymous", []), ["boards", "12345678"], null));
        Assert.False(rules.CanRead(null, ["boards", "12345678"], null));
    }
}
