/*
 * Builds leaderboard rows from raw database entries, without reading the database itself. Ranked
 * serves boards stored as one entry per player and turns each into a row through Row, whereas
 * TopPlacers gathers many daily listings into one row per player and ranks by how often the player
 * appears. Both give ranks by position in the finished order, so players with equal scores still
 * get different ranks. Malformed entries are skipped or filled with defaults and do not end the
 * whole board.
 */
using System.Globalization;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>Turns leaderboard entries (key and plain value) into rows.</summary>
internal static class LeaderboardRows
{
    /// <summary>
    /// Rows for entries given in the database's ascending order: best first, ranked by position.
    /// Reports whether <paramref name="ownID"/> was among them.
    /// </summary>
    public static List<LeaderboardItemData> Ranked(
        IReadOnlyList<KeyValuePair<string, object?>> ascending, bool weekly, string? ownID, out bool ownFound)
    {
        ownFound = false;
        var rows = new List<LeaderboardItemData>(ascending.Count);
        int rank = 0;
        // Walking backwards turns ascending order into best first: for scores 10, 20, 30 the entry
        // with 30 comes out first with rank "1". The scores are not compared here, so the ranks
        // are only as right as the order given.
        for (int i = ascending.Count - 1; i >= 0; i--)
        {
            rank++;
            KeyValuePair<string, object?> entry = ascending[i];
            LeaderboardItemData row = Row(entry.Key, entry.Value, readPlacement: true, readSeed: weekly);
            row.rankingText = rank.ToString(CultureInfo.InvariantCulture);
            // A null ownID matches nothing, and the ordinal comparison makes case count.
            if (ownID != null && string.Equals(entry.Key, ownID, StringComparison.Ordinal))
            {
                ownFound = true;
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>One entry's row; unknown children are ignored.</summary>
    public static LeaderboardItemData Row(string key, object? value, bool readPlacement, bool readSeed)
    {
        // The ID is set before the value is examined, so an entry whose value is not a map still
        // yields a row with its key and default fields.
        var row = new LeaderboardItemData { userID = key };
        IReadOnlyDictionary<string, object?>? fields = DatabaseValues.AsMap(value);
        if (fields == null)
        {
            return row;
        }

        foreach ((string field, object? fieldValue) in fields)
        {
            switch (field)
            {
                case "name":
                    row.name = DatabaseValues.AsText(fieldValue) ?? fieldValue?.ToString() ?? string.Empty;
                    break;
                case "score":
                    row.score = DatabaseValues.ToInt(fieldValue);
                    break;
                case "word_count":
                    // The fallback equals the field's initial value, so an unreadable count and a
                    // missing one look the same.
                    row.wordCount = DatabaseValues.ToInt(fieldValue, -1);
                    break;
                // With the guard false no case matches and the field is ignored, leaving the
                // placement at -1; the seed case below works likewise.
                case "best_placement" when readPlacement:
                    row.bestAllTimePlacement = DatabaseValues.ToInt(fieldValue, -1);
                    break;
                case "seed" when readSeed:
                    row.boardSeed = DatabaseValues.AsText(fieldValue) ?? fieldValue?.ToString();
                    row.info = string.Format(CultureInfo.InvariantCulture, "Seed: {0}", row.boardSeed);
                    break;
            }
        }

        return row;
    }

    /// <summary>
    /// The top-placers board: players counted by the days of <paramref name="month"/> on which they
    /// are listed; days are given in ascending key order so the latest day's name and placement win.
    /// </summary>
    public static List<LeaderboardItemData> TopPlacers(
        IReadOnlyList<KeyValuePair<string, object?>> days, int month)
    {
        Log.InfoFormat("Found {0} days in the given time frame.", days.Count);
        var rowsByID = new Dictionary<string, LeaderboardItemData>(StringComparer.Ordinal);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((string dayKey, object? dayValue) in days)
        {
            string[] parts = dayKey.Split('_');
            // The second part of the key is the month: "2024_05_17" gives "05", which parses to 5.
            // A key without a numeric second part is logged and skipped.
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int dayMonth))
            {
                Log.ErrorFormat("The formatting of the day key '{0}' is not correct", dayKey);
                continue;
            }

            // Only the month is compared, so the caller must keep days of the same month in
            // another year out of the list.
            if (dayMonth != month)
            {
                continue;
            }

            IReadOnlyDictionary<string, object?>? placers = DatabaseValues.AsMap(dayValue);
            if (placers == null)
            {
                continue;
            }

            // The keys of the placers are not used; a player is identified by the "user_id" field
            // inside the entry.
            foreach (object? placerValue in placers.Values)
            {
                IReadOnlyDictionary<string, object?>? placer = DatabaseValues.AsMap(placerValue);
                string? name = placer == null ? null : DatabaseValues.AsText(placer.GetValueOrDefault("name"));
                string? id = placer == null ? null : DatabaseValues.AsText(placer.GetValueOrDefault("user_id"));
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(id))
                {
                    Log.Error("User ID or User Name has not been set correctly.");
                    continue;
                }

                // The placer cannot be null here, because a null one leaves name and ID null and
                // was skipped above.
                int placement = placer!.TryGetValue("best_placement", out object? p) && p != null ? DatabaseValues.ToInt(p, -1) : -1;
                // The row is replaced while the count accumulates. A player listed on two days
                // with placements 4 and then 2 ends with one row, placement 2 and count 2.
                rowsByID[id] = new LeaderboardItemData { name = name, userID = id, bestAllTimePlacement = placement };
                counts[id] = counts.GetValueOrDefault(id) + 1;
            }
        }

        Log.InfoFormat("Found {0} daily players with at least one point in the given time frame.", counts.Count);
        var list = new List<LeaderboardItemData>(counts.Count);
        foreach ((string id, int count) in counts)
        {
            // Both dictionaries are filled in the same step, so each counted ID has its row.
            if (rowsByID.TryGetValue(id, out LeaderboardItemData? row))
            {
                row.score = count;
                list.Add(row);
            }
        }

        // Most days first. List.Sort is not stable, so the order among equal counts is
        // unspecified; counts 5, 3, 3 are ranked "1", "2", "3".
        list.Sort((a, b) => b.score.CompareTo(a.score));
        for (int i = 0; i < list.Count; i++)
        {
            list[i].rankingText = (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        return list;
    }
}
