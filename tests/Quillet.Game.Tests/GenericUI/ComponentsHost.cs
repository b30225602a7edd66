using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

/// <summary>
/// A headless host with a canvas, a fresh data folder and the main-thread queue running, made per
/// test. The queue and the data folder are process-wide, so these tests run in the stored-settings
/// collection, alone.
/// </summary>
public sealed class ComponentsHost : IDisposable
{
    private readonly TestServices services;

    public ComponentsHost()
    {
        Log.RemoveStandardErrorSink();
        MainThreadQueue.ResetForTests();
        services = new TestServices(mainThreadRunnerFactory: MainThreadRunner.Factory);
        Host = new HeadlessHost(1f / 60f);
        Host.Scenes.Register("Components", _ => Canvas = Quillet.Engine.UI.Canvas.Create("Canvas"));
        Host.Scenes.LoadSceneImmediately("Components");
        MainThreadQueue.initMainThreadQueue(false);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    public SceneObject Root => Canvas.SceneObject;

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        MainThreadQueue.ResetForTests();
        services.Core.Preferences.Save();
        services.Dispose();
    }
}
