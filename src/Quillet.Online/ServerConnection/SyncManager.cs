namespace Quillet.Online;

/// <summary>The one object through which the screens reach the online side.</summary>
public sealed partial class SyncManager
{
    public enum LoginType
    {
        None = 0,
        Anonymous = 1,
        Facebook = 2,
        Apple = 3,
    }
}
