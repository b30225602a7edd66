namespace Quillet.Cloud;

/// <summary>One app request as its recipient reads it: one request per recipient.</summary>
public sealed record AppRequestInfo(
    string Id,
    AccountProfile From,
    AccountProfile To,
    string Message,
    string Title,
    string Data,
    DateTime CreatedTime);
