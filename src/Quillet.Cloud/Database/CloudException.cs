namespace Quillet.Cloud;

/// <summary>The cloud's own exception: an error code from <see cref="CloudErrorCode"/> and a message saying what went wrong.</summary>
public sealed class CloudException : Exception
{
    public CloudException(string code, string message)
        : base(code + ": " + message)
    {
        Code = code;
        Detail = message;
    }

    public CloudException(string code, string message, Exception inner)
        : base(code + ": " + message, inner)
    {
        Code = code;
        Detail = message;
    }

    public string Code { get; }

    /// <summary>The message without the code prefix.</summary>
    public string Detail { get; }
}
