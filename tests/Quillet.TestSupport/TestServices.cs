using Quillet.Core;
using Quillet.Online;

namespace Quillet.TestSupport;

/// <summary>
/// Fresh services for one test, installed until disposed: a data folder of its own (a new temp
/// folder unless given), a clock, and online services (the defaults unless given).
/// </summary>
public sealed class TestServices : IDisposable
{
    private readonly TempFolder? owned;
    private readonly IDisposable coreScope;
    private readonly IDisposable onlineScope;

    public TestServices(string? dataFolder = null, IClock? clock = null, OnlineServices? online = null, Func<bool, object?>? mainThreadRunnerFactory = null, int? namesSeed = null)
    {
        if (dataFolder == null)
        {
            owned = new TempFolder();
            dataFolder = owned.Path;
        }

        Core = new CoreServices(clock, dataFolder, mainThreadRunnerFactory, namesSeed);
        Online = online ?? new OnlineServices { DatabaseUrl = null };
        coreScope = CoreServices.Install(Core);
        onlineScope = OnlineServices.Install(Online);
    }

    public CoreServices Core { get; }

    public OnlineServices Online { get; }

    public string DataFolder => Core.DataFolder!;

    public void Dispose()
    {
        onlineScope.Dispose();
        coreScope.Dispose();
        owned?.Dispose();
    }
}
