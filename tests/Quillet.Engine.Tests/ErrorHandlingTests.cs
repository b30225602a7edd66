/*
 * Checks what a frame step does with an exception from a component update, a task or a tween. By
 * default it leaves StepFrames, so a test sees it; with CatchComponentErrors set, stepping goes on
 * and another component still updates once a frame.
 */
using System.Collections;

namespace Quillet.Engine.Tests;

public sealed class ErrorHandlingTests
{
    [Theory]
    [InlineData("update")]
    [InlineData("task")]
    [InlineData("tween")]
    public void TheGameLogsAFailureAndGoesOnWhileTestsSeeIt(string where)
    {
        using TestHost t = new();
        int healthyUpdates = 0;
        Probe failing = new SceneObject("Failing").AddComponent<Probe>();
        new SceneObject("Healthy").AddComponent<Probe>().OnUpdate = () => healthyUpdates++;
        Arm(failing, where);

        // Two frames are stepped because the task yields once before it throws.
        Assert.Throws<InvalidOperationException>(() => t.Host.StepFrames(2));

        t.Host.CatchComponentErrors = true;
        // An iterator that has thrown is finished, so the task case needs a fresh one to fail
        // again.
        Arm(failing, where);
        int before = healthyUpdates;
        t.Host.StepFrames(5);
        Assert.Equal(before + 5, healthyUpdates);
    }

    private static void Arm(Probe probe, string where)
    {
        switch (where)
        {
            case "update":
                probe.OnUpdate = () => throw new InvalidOperationException("update");
                break;
            case "task":
                probe.StartTask(Fail());
                break;
            default:
                Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("tween"));
                break;
        }

        static IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException("task");
        }
    }
}
