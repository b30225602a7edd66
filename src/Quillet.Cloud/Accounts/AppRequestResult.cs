namespace Quillet.Cloud;

/// <summary>A sent app request: one request id per recipient, and the recipients' ids in the order given.</summary>
public sealed record AppRequestResult(IReadOnlyList<string> RequestIds, IReadOnlyList<string> To);
