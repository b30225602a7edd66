namespace Quillet.Game;

/// <summary>One bar of a laid-out histogram.</summary>
/// <param name="Count">Items that fall in the bar.</param>
/// <param name="UpperBound">The highest value the bar takes.</param>
/// <param name="Fill">Bar height from 0 to 1; the tallest bar reaches five sixths.</param>
/// <param name="Label">The text under the bar; empty for unlabelled bars.</param>
/// <param name="HoldsPlayer">The current player's result is in this bar.</param>
public sealed record HistogramBar(int Count, int UpperBound, float Fill, string Label, bool HoldsPlayer);
