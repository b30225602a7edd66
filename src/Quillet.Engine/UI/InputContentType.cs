namespace Quillet.Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits only (seed codes, challenge IDs).</summary>
    IntegerNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}
