/*
 * Tests FlipSwapQueue on its own, with a fixture in place of the animation that records the faces
 * started and refreshed and keeps the callback that ends a flip. A test requests swaps, ends the
 * flip by hand and calls Update as the frame step, because a waiting swap starts there and not
 * when the flip ends. One flip runs at a time, and a newer request replaces the one that waits.
 */
using Quillet.Game;

namespace Quillet.Game.Tests;

public class FlipSwapQueueTests
{
    private sealed class Fixture
    {
        public readonly List<int> Started = [];
        public readonly List<int> Refreshed = [];
        public readonly List<string> Ended = [];
        /// <summary>
        /// Ends the flip started last; each new start overwrites it, so a test that needs an
        /// earlier one must copy it first.
        /// </summary>
        public Action? FinishFlip;
        public readonly FlipSwapQueue<int> Queue;

        public Fixture(int initial)
        {
            Queue = new FlipSwapQueue<int>(initial, (face, _, done) =>
            {
                Started.Add(face);
                FinishFlip = done;
            }, face => Refreshed.Add(face));
        }

        public void Request(int face, string tag) => Queue.SwapTo(face, () => Ended.Add(tag), true);

        public void EndFlipAndStep()
        {
            // The field is emptied before Update, which may start the queued flip and store a new
            // callback here; clearing it afterwards would lose that callback. With no flip
            // running, only Update is called.
            var finish = FinishFlip;
            FinishFlip = null;
            finish?.Invoke();
            Queue.Update();
        }
    }

    /// <summary>
    /// Columns are the queued faces, the faces started, the end callbacks that ran and the faces
    /// refreshed. The first flip always goes from 0 to 1, so each list of starts begins with 1.
    /// </summary>
    public static TheoryData<int[], int[], string[], int[]> QueuedRequests => new()
    {
        // Three requests while the first flip runs: only the last is started afterwards.
        { [1, 0, 2], [1, 2], ["first", "q3"], [] },
        { [2, 2, 0], [1, 0], ["first", "q3"], [] },
        // The last one asks for the face the flip ended on: a refresh, no second flip, no end call.
        { [2, 0, 1], [1], ["first"], [1] },
        { [2], [1, 2], ["first", "q1"], [] },
    };

    [Theory]
    [MemberData(nameof(QueuedRequests))]
    public void Only_the_last_request_made_during_a_flip_runs_after_it(
        int[] queued, int[] expectedStarts, string[] expectedEnds, int[] expectedRefreshes)
    {
        var f = new Fixture(0);
        f.Request(1, "first");
        for (var i = 0; i < queued.Length; i++)
        {
            f.Request(queued[i], "q" + (i + 1));
        }

        Assert.True(f.Queue.InTransition);
        Assert.Equal([1], f.Started);

        // The first call ends the flip to 1 and starts the waiting swap, if there is one; the
        // second ends that swap, so the queue must then be idle.
        f.EndFlipAndStep();
        f.EndFlipAndStep();

        Assert.Equal(expectedStarts, f.Started);
        Assert.Equal(expectedEnds, f.Ended);
        Assert.Equal(expectedRefreshes, f.Refreshed);
        Assert.False(f.Queue.InTransition);
        Assert.False(f.Queue.HasQueuedSwap);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Swapping_to_the_current_face_only_refreshes_it(int face)
    {
        var f = new Fixture(face);
        f.Request(face, "same");

        Assert.Empty(f.Started);
        Assert.Equal([face], f.Refreshed);
        Assert.False(f.Queue.InTransition);
        Assert.Equal(face, f.Queue.Current);
    }

    [Fact]
    public void A_queued_swap_waits_for_the_frame_step_after_the_flip_ends()
    {
        var f = new Fixture(0);
        f.Request(1, "a");
        f.Request(2, "b");

        // A frame step during the flip must leave the waiting request alone.
        f.Queue.Update();
        Assert.Equal([1], f.Started);

        f.FinishFlip!();
        Assert.Equal([1], f.Started);
        Assert.True(f.Queue.HasQueuedSwap);

        f.Queue.Update();
        Assert.Equal([1, 2], f.Started);
        // Current already names the target while the flip to it is still running.
        Assert.Equal(2, f.Queue.Current);
        Assert.True(f.Queue.InTransition);
    }

    [Fact]
    public void A_flip_reporting_its_end_twice_does_not_end_the_next_flip()
    {
        var f = new Fixture(0);
        f.Request(1, "a");
        var firstDone = f.FinishFlip!;
        firstDone();
        // Nothing is running after the first end, so this swap starts at once without an Update.
        f.Request(2, "b");

        // The outdated callback must be ignored; otherwise the flip to 2 would count as finished
        // and "b" would be reported too early.
        firstDone();

        Assert.True(f.Queue.InTransition);
        Assert.Equal(["a"], f.Ended);
    }
}
