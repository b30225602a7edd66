/*
 * Applies one lifetime event to a small parent and child tree and compares how tweens and tasks
 * react. A tween depends on its owner's existence: it runs on through deactivation and ends when
 * the owner is destroyed. A task depends on its object being active: deactivating or destroying
 * the object, directly or through its parent, stops it for good, while disabling the component
 * does not. Tests count in frames of a sixtieth of a second, with the event placed between two
 * runs of StepFrames.
 */
using System.Collections;

namespace Quillet.Engine.Tests;

/// <summary>What happens to tweens and tasks when what they belong to is deactivated, disabled or destroyed.</summary>
public sealed class LifetimeTests
{
    public enum Event
    {
        None,
        DeactivateSelf,
        DeactivateParent,
        DisableComponent,
        DestroySelf,
        DestroyParent,
    }

    /// <summary>
    /// The probe sits on the child, so an event on the parent reaches it through the hierarchy
    /// alone.
    /// </summary>
    private static (SceneObject Parent, SceneObject Child, Probe Probe) Tree()
    {
        SceneObject parent = new("Parent");
        SceneObject child = new("Child", parent);
        return (parent, child, child.AddComponent<Probe>());
    }

    /// <summary>
    /// Event.None matches no case and changes nothing, which gives the theories their undisturbed
    /// run.
    /// </summary>
    private static void Apply(Event e, SceneObject parent, SceneObject child, Probe probe)
    {
        switch (e)
        {
            case Event.DeactivateSelf:
                child.SetActive(false);
                break;
            case Event.DeactivateParent:
                parent.SetActive(false);
                break;
            case Event.DisableComponent:
                probe.Enabled = false;
                break;
            case Event.DestroySelf:
                child.Destroy();
                break;
            case Event.DestroyParent:
                parent.Destroy();
                break;
        }
    }

    // A one-second tween owned by the child; the event comes at a quarter of the way.
    [Theory]
    [InlineData(Event.None, true, true)]
    [InlineData(Event.DeactivateSelf, true, true)]
    [InlineData(Event.DeactivateParent, true, true)]
    [InlineData(Event.DisableComponent, true, true)]
    [InlineData(Event.DestroySelf, false, false)]
    [InlineData(Event.DestroyParent, false, false)]
    public void An_owned_tween_runs_on_while_its_object_is_inactive_and_ends_with_it(Event e, bool reachesEnd, bool completes)
    {
        using TestHost t = new();
        (SceneObject parent, SceneObject child, Probe probe) = Tree();
        float last = 0f;
        bool completed = false;
        // Linear easing keeps the value rising evenly, about 0.25 after 15 frames, so a tween that
        // went on after the event would show a different value.
        Tween tween = Tweens.Float(0f, 1f, 1f, v => last = v, () => completed = true).SetOwner(child).SetEase(Ease.Linear);
        t.Host.StepFrames(15);
        Apply(e, parent, child, probe);
        float atEvent = last;
        // The expectation comes from the member's name, so the names of the Destroy events matter
        // here. No frame has run since the event, so destruction must end the tween at once.
        Assert.Equal(!e.ToString().StartsWith("Destroy", StringComparison.Ordinal), tween.IsActive);

        // 15 and 60 frames make 75, more than the 60 a one-second tween needs.
        t.Host.StepFrames(60);
        Assert.Equal(reachesEnd, last == 1f);
        Assert.Equal(completes, completed);
        if (!reachesEnd)
        {
            Assert.Equal(atEvent, last);
        }
    }

    [Fact]
    public void A_tween_told_to_have_no_owner_outlives_the_object_it_animates()
    {
        using TestHost t = new();
        SceneObject obj = new("Animated");
        bool completed = false;
        // The later SetOwner(null) takes back the owner set just before it, so destroying the
        // object does not end the tween.
        Tween tween = Tweens.Float(0f, 1f, 0.5f, _ => { }, () => completed = true).SetOwner(obj).SetOwner(null);
        obj.Destroy();
        // Half a second is 30 frames; ten more leave a margin.
        t.Host.StepFrames(40);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    // A task that counts frames; the event comes after five of them, and the object is made active again after ten more.
    [Theory]
    [InlineData(Event.None, false)]
    [InlineData(Event.DisableComponent, false)]
    [InlineData(Event.DeactivateSelf, true)]
    [InlineData(Event.DeactivateParent, true)]
    [InlineData(Event.DestroySelf, true)]
    [InlineData(Event.DestroyParent, true)]
    public void A_task_stops_when_its_object_is_deactivated_and_does_not_resume_on_activation(Event e, bool stops)
    {
        using TestHost t = new();
        (SceneObject parent, SceneObject child, Probe probe) = Tree();
        int steps = 0;
        TaskHandle task = probe.StartTask(Count());
        t.Host.StepFrames(5);
        Apply(e, parent, child, probe);
        int atEvent = steps;
        t.Host.StepFrames(10);
        // A destroyed parent is left alone. After DestroySelf the parent still exists, so both
        // calls are made, and the task must stay stopped even then.
        if (!parent.IsDestroyed)
        {
            parent.SetActive(true);
            child.SetActive(true);
        }

        t.Host.StepFrames(10);
        Assert.Equal(stops, task.IsDone);
        Assert.Equal(stops, task.WasStopped);
        if (stops)
        {
            Assert.Equal(atEvent, steps);
        }
        else
        {
            // The task takes one step per frame, so the two runs of ten frames after the event add
            // 20.
            Assert.Equal(atEvent + 20, steps);
        }

        // The loop has no end, so the task can be done only by being stopped.
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_task_is_not_started_on_an_inactive_object()
    {
        using TestHost t = new();
        (SceneObject parent, _, Probe probe) = Tree();
        // The child's own flag is untouched; it is inactive through its parent, and that is enough
        // to refuse the task.
        parent.SetActive(false);
        int steps = 0;
        TaskHandle task = probe.StartTask(Count());
        parent.SetActive(true);
        t.Host.StepFrames(5);
        // Zero steps shows that not even the part before the first yield ran, and that
        // reactivating the parent did not start it late.
        Assert.Equal(0, steps);
        Assert.True(task.WasStopped);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
