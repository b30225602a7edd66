/*
 * Checks scenes whose builder is an iterator, where each yield ends one step of the build.
 * LoadSceneAsync spreads the steps over host frames while the loading scene goes on updating, and
 * LoadSceneImmediately runs them all in a single call. BigScene notes the frame of each step and
 * whether its iterator was closed, and Build prepares a host with a running loading scene for each
 * test to use and dispose.
 */
namespace Quillet.Engine.Tests;

/// <summary>A scene builder that yields is built over several frames while the current scene runs.</summary>
public sealed class StepwiseSceneTests
{
    private sealed class BigScene(int chunks, int perChunk) : IStepwiseSceneBuilder
    {
        public string Name => "Big";

        public List<int> StepFrames { get; } = [];

        public bool Finalised { get; private set; }

        public IEnumerable<object?> BuildSteps(Scene scene)
        {
            try
            {
                for (int c = 0; c < chunks; c++)
                {
                    // The frame is noted before the chunk's objects are made, so StepFrames has
                    // one entry for each step begun.
                    StepFrames.Add((int)GameHost.Current.Clock.FrameCount);
                    for (int i = 0; i < perChunk; i++)
                    {
                        new SceneObject($"Item {c}.{i}").AddComponent<Probe>();
                    }

                    // The yielded value is the share of the build done so far: with 5 chunks it
                    // runs 0.2, 0.4 and on to 1.
                    yield return (c + 1f) / chunks;
                }
            }
            finally
            {
                // A finally block in an iterator runs when the loop ends and also when the
                // iterator is disposed early, so this flag shows that an abandoned build was
                // closed too.
                Finalised = true;
            }
        }
    }

    private static (HeadlessHost Host, Probe Loading, BigScene Big) Build(int chunks)
    {
        Quillet.Core.Log.RemoveStandardErrorSink();
        var host = new HeadlessHost();
        var big = new BigScene(chunks, 10);
        host.Scenes.Register(big);
        Probe? loading = null;
        host.Scenes.Register("Loading", _ => loading = new SceneObject("Spinner").AddComponent<Probe>());
        host.Scenes.LoadSceneImmediately("Loading");
        // The loading scene has already been updated once when this returns, so tests that count
        // its updates must take a starting count first.
        host.Step();
        return (host, loading!, big);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void A_yielding_build_takes_a_frame_a_step_while_the_loading_scene_updates_and_activation_stays_held(int chunks)
    {
        (HeadlessHost host, Probe loading, BigScene big) = Build(chunks);
        using (host)
        {
            SceneLoadOperation op = host.Scenes.LoadSceneAsync("Big", allowActivation: false);
            List<float> progress = [];
            int updatesBefore = loading.Calls.Count(c => c == "Update");
            // The five extra frames show that a finished build waits: the loading scene keeps
            // updating and the new scene is not activated.
            for (int f = 0; f < chunks + 5; f++)
            {
                host.Step();
                progress.Add(op.Progress);
            }

            // Every step in its own frame, the loading scene updating in each of them.
            Assert.Equal(chunks, big.StepFrames.Count);
            Assert.Equal(big.StepFrames.Distinct().Count(), big.StepFrames.Count);
            Assert.Equal(chunks + 5, loading.Calls.Count(c => c == "Update") - updatesBefore);
            Assert.True(op.IsLoaded);
            Assert.False(op.IsDone);
            Assert.Equal(progress.Order(), progress);
            // The builder's own last value is 1, but the operation reports 0.9 until activation is
            // allowed.
            Assert.Equal(0.9f, progress[^1], 3);
            Assert.Equal("Loading", host.Scenes.ActiveScene.Name);
            Assert.True(big.Finalised);

            op.AllowSceneActivation = true;
            host.Step();
            Assert.Equal("Big", host.Scenes.ActiveScene.Name);
            Assert.Equal(chunks * 10, host.Scenes.ActiveScene.RootObjects.Count);
            Assert.True(loading.IsDestroyed);
        }
    }

    [Fact]
    public void Built_at_once_it_runs_every_step_in_one_go()
    {
        (HeadlessHost host, _, BigScene big) = Build(6);
        using (host)
        {
            long frame = host.Clock.FrameCount;
            host.Scenes.LoadSceneImmediately("Big");
            Assert.Equal(60, host.Scenes.ActiveScene.RootObjects.Count);
            // The host's frame count does not move during an immediate load, so all six steps
            // carry the number read beforehand.
            Assert.All(big.StepFrames, f => Assert.Equal(frame, f));
        }
    }

    [Fact]
    public void A_newer_request_during_the_build_drops_what_was_built_so_far()
    {
        (HeadlessHost host, _, BigScene big) = Build(8);
        using (host)
        {
            SceneLoadOperation op = host.Scenes.LoadSceneAsync("Big", allowActivation: false);
            host.StepFrames(3);
            // Three frames built three chunks of ten objects. The list is copied so that the
            // objects can still be examined after the cancelled scene is gone.
            List<SceneObject> partial = [.. op.Scene.RootObjects];
            Assert.Equal(30, partial.Count);

            SceneLoadOperation again = host.Scenes.LoadSceneAsync("Loading");
            // Cancelling happens inside the second LoadSceneAsync call: the iterator is closed and
            // the partial objects are destroyed before another frame is stepped.
            Assert.True(op.IsCancelled);
            Assert.True(big.Finalised);
            Assert.All(partial, o => Assert.True(o.IsDestroyed));
            host.StepFrames(2);
            Assert.True(again.IsDone);
        }
    }
}
