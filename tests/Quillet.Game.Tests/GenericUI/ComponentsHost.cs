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
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quillet-ui-" + Guid.NewGuid().ToString("N"));

    public ComponentsHost()
    {
        Log.RemoveStandardErrorSink();
        DataPaths.Override = dataFolder;
        Preferences.Reload();
        MainThreadQueue.ResetForTests();
        MainThreadRunner.Install();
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
        Preferences.Reload();
        DataPaths.Override = null;
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
