namespace Quillet.Cloud;

/// <summary>How a query orders a node's children.</summary>
public enum QueryOrder
{
    None,
    Child,
    Key,
    Value,
}
