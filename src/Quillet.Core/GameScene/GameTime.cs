namespace Quillet.Core;

/// <summary>Game durations. The numeric values are stored online and locally, so they never change.</summary>
public static class GameTime
{
    public enum TimeOption
    {
        brief = 0,
        regular = 1,
        lengthy = 2,
        standard = 3,
        extended = 4,
        endless = 5,
    }

    /// <summary>Seconds per option, in order of duration (not of value).</summary>
    public static readonly IReadOnlyDictionary<TimeOption, int> gameTimeDict = new OrderedDictionary<TimeOption, int>
    {
        [TimeOption.brief] = 60,
        [TimeOption.regular] = 120,
        [TimeOption.standard] = 180,
        [TimeOption.lengthy] = 240,
        [TimeOption.extended] = 480,
        [TimeOption.endless] = 604800,
    };

    /// <summary>The duration of <paramref name="option"/> in seconds (an unknown value counts as <c>regular</c>).</summary>
    public static int GetSeconds(TimeOption option) =>
        gameTimeDict.TryGetValue(option, out int seconds) ? seconds : gameTimeDict[TimeOption.regular];
}
