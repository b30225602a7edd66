namespace Quillet.Core;

/// <summary>One past game on the progress chart; <see cref="Words"/> and <see cref="Share"/> are null where the entry did not record them.</summary>
public sealed record ProgressPoint(DateTime Time, int Score, int? Words, float? Share);
