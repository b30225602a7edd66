namespace Quillet.Cloud;

/// <summary>Why a listener stopped or could not start: an error code and a readable message.</summary>
public sealed class DatabaseError
{
    public DatabaseError(string code, string message)
    {
        Code = code;
        Message = message;
    }

    public string Code { get; }

    public string Message { get; }

    public override string ToString() => Code + ": " + Message;
}
