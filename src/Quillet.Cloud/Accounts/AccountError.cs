namespace Quillet.Cloud;

/// <summary>Why an account operation was refused. The wire form is the snake-case code.</summary>
public enum AccountError
{
    InvalidInput,
    UserNameTaken,
    WrongCredentials,
    TooManyAttempts,
    Unauthenticated,
    NotFound,
    NotFriends,
    PermissionDenied,
    TooManyRecipients,
    Unavailable,
}
