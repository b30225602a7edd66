namespace Quillet.Cloud;

/// <summary>An account operation refused with a reason a player can be shown.</summary>
public sealed class AccountException(AccountError error, string message) : Exception(message)
{
    public AccountError Error { get; } = error;

    /// <summary>The code sent over the wire, e.g. "user_name_taken".</summary>
    public string Code => AccountErrorCodes.ToCode(Error);
}
