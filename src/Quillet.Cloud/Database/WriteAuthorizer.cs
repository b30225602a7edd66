namespace Quillet.Cloud;

/// <summary>
/// Decides a write while the store holds its lock, so the check and the write see the same tree. Returns
/// null to allow, or the reason for refusing.
/// </summary>
public delegate string? WriteAuthorizer(string[] path, object? oldValue, object? newValue, object? oldRoot);
