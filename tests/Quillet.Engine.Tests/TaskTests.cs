/*
 * Tests tasks written as iterators and started on a component with StartTask. A task runs to its
 * first yield inside StartTask and is resumed by later host steps, according to what it yielded:
 * null, a wait object or another iterator. The routines are local functions that write to
 * variables of their test, and the test steps the host and compares those variables.
 */
using System.Collections;

namespace Quillet.Engine.Tests;

public sealed class TaskTests
{
    /// <summary>
    /// The wait ends on the first frame whose summed time reaches the goal: 0.1 s at 0.03 s a frame
    /// needs 4 frames, as 3 give only 0.09. A wait of zero still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.1f, 0.03f, 4)]
    [InlineData(0f, 1f / 60f, 1)]
    public void WaitForSecondsResumesOnTheFrameTheTimeIsReached(float seconds, float delta, int expectedFrames)
    {
        using TestHost t = new(delta);
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        int? resumedAfter = null;
        int frames = 0;
        host.StartTask(Routine());
        // The cap on frames makes a task that never resumes fail the comparison below instead of
        // hanging the run.
        while (resumedAfter == null && frames < 1000)
        {
            t.Host.Step();
            frames++;
        }

        Assert.Equal(expectedFrames, resumedAfter);

        IEnumerator Routine()
        {
            yield return new WaitForSeconds(seconds);
            // The routine resumes inside Step, before the loop has counted that frame, hence the
            // added one.
            resumedAfter = frames + 1;
        }
    }

    [Fact]
    public void TaskRunsToFirstYieldAtOnceThenOneStepPerFrame()
    {
        using TestHost t = new();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        List<int> steps = [];
        host.StartTask(Routine());
        Assert.Equal([0], steps);
        t.Host.StepFrames(3);
        Assert.Equal([0, 1, 2, 3], steps);

        IEnumerator Routine()
        {
            for (int i = 0; ; i++)
            {
                steps.Add(i);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Four ways to end a task must have the same result: no further step, and a handle that
    /// reports done. Destroying the parent reaches the task through the child object that holds its
    /// component.
    /// </summary>
    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("destroy parent")]
    [InlineData("stop")]
    public void TaskEndsWithItsHost(string how)
    {
        using TestHost t = new();
        SceneObject parent = new("Parent");
        SceneObject obj = new("Host", parent);
        Probe host = obj.AddComponent<Probe>();
        int steps = 0;
        TaskHandle handle = host.StartTask(Forever());
        t.Host.Step();
        // The count is 2 here: one from StartTask and one from the frame just stepped.
        int before = steps;
        switch (how)
        {
            case "destroy object": obj.Destroy(); break;
            case "destroy component": host.Destroy(); break;
            case "destroy parent": parent.Destroy(); break;
            default: handle.Stop(); break;
        }

        t.Host.StepFrames(3);
        Assert.Equal(before, steps);
        Assert.True(handle.IsDone);

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void NestedIteratorsAndConditionsResumeInOrder()
    {
        using TestHost t = new();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        bool gate = false;
        List<string> log = [];
        TaskHandle outer = host.StartTask(Outer());
        t.Host.StepFrames(5);
        // Five frames are more than the inner iterator needs, so the log stops here because the
        // gate is shut.
        Assert.Equal(["outer", "inner", "inner done"], log);
        gate = true;
        t.Host.StepFrames(2);
        Assert.Equal(["outer", "inner", "inner done", "gate", "frames"], log[..5]);
        t.Host.StepFrames(3);
        Assert.True(outer.IsDone);
        // WasStopped stays false because the routine ran to its end.
        Assert.False(outer.WasStopped);

        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an iterator runs it to its end before the outer one goes on, so "inner
            // done" comes ahead of the wait on the gate.
            yield return Inner();
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            yield return new WaitForFrames(1);
            log.Add("frames");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
    }
}
