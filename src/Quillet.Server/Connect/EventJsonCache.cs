using System.Runtime.CompilerServices;
using Quillet.Cloud;

namespace Quillet.Server;

/// <summary>
/// JSON of values sent to many listeners at once. Tree values are immutable, so the same object always
/// has the same JSON and a thousand listeners of one node share one serialisation.
/// </summary>
internal static class EventJsonCache
{
    private static readonly ConditionalWeakTable<object, byte[]> Cache = [];
    private static readonly byte[] Null = "null"u8.ToArray();

    public static byte[] Get(object? value) => value == null ? Null : Cache.GetValue(value, static v => TreeValue.ToJsonBytes(v));
}
