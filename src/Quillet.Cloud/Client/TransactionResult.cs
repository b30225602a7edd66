/*
 * Pairs a success flag with the data to store; the private constructor leaves only the two
 * factories, so an aborted result has null Data.
 */
namespace Quillet.Cloud;

/// <summary>A transaction handler's answer: store the data, or abort.</summary>
public sealed class TransactionResult
{
    private TransactionResult(bool isSuccess, MutableData? data)
    {
        IsSuccess = isSuccess;
        Data = data;
    }

    public bool IsSuccess { get; }

    public MutableData? Data { get; }

    public static TransactionResult Success(MutableData data) => new(true, data);

    public static TransactionResult Abort() => new(false, null);
}
