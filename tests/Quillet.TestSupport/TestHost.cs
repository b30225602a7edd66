using Quillet.Core;
using Quillet.Engine;

namespace Quillet.TestSupport;

/// <summary>A headless host with one empty scene, made per test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float delta = 1f / 60f)
    {
        Log.RemoveStandardErrorSink();
        Host = new HeadlessHost(delta);
        Host.Scenes.Register("Empty", _ => { });
        Host.Scenes.LoadSceneImmediately("Empty");
    }

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}
