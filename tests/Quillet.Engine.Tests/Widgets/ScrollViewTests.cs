/*
 * Drives a scroll view in a headless scene with drags, wheel turns, keys and direct position
 * changes, and checks that the content follows without leaving its range. Tests build the same
 * window through one helper, inject input, let the host step, then read the normalised position,
 * the content offset or the content's own position. Position 1 is the top and 0 the bottom, while
 * the offset grows from 0 to 600 on the way down.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class ScrollViewTests
{
    // A 400-high window over 1000-high content: 600 units of travel.
    private static (ScrollView View, Transform Content, SceneObject Viewport) Build(WidgetScene scene, float contentHeight = 1000f)
    {
        SceneObject viewport = scene.Box("List", Vector2.Zero, new Vector2(500, 400));
        viewport.AddComponent<Mask>();
        ScrollView view = viewport.AddComponent<ScrollView>();
        // With inertia off the content stops where the drag leaves it, so tests can expect exact
        // positions; the flick test turns it back on.
        view.Inertia = false;
        var content = new SceneObject("Content", viewport);
        // Both anchors lie on the window's top edge, so the content takes the window's width and
        // its height is exactly contentHeight.
        content.Transform.AnchorMin = new Vector2(0, 1);
        content.Transform.AnchorMax = new Vector2(1, 1);
        content.Transform.SizeDelta = new Vector2(0, contentHeight);
        view.Content = content.Transform;
        return (view, content.Transform, viewport);
    }

    [Theory]
    [InlineData(-100f, 100f / 600f)]
    [InlineData(-300f, 0.5f)]
    [InlineData(-2000f, 1f)]
    [InlineData(150f, 0f)]
    public void Dragging_moves_the_content_and_stops_at_the_ends(float dragUp, float travelled)
    {
        using var scene = new WidgetScene();
        (ScrollView view, Transform content, _) = Build(scene);
        if (dragUp > 0)
        {
            view.VerticalNormalizedPosition = 1f;
        }

        // Screen y grows downward: a negative screen move pulls the content up.
        scene.Drag(WidgetScene.Screen(0, 0) + new Vector2(0, 100), WidgetScene.Screen(0, 0) + new Vector2(0, 100 + dragUp), steps: 8);

        // A drag of -300 travels half of 600, giving position 0.5 and content Y 300. At -2000 the
        // pointer ends far outside the window and the content still stops at 600.
        Assert.Equal(1f - travelled, view.VerticalNormalizedPosition, 3);
        Assert.Equal(travelled * 600f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Wheel_position_setter_and_shrinking_content_stay_in_range()
    {
        using var scene = new WidgetScene();
        (ScrollView view, Transform content, _) = Build(scene);
        List<float> heard = [];
        view.OnValueChanged.AddListener(heard.Add);

        scene.Host.Input.InjectPointerMove(WidgetScene.Screen(0, 0));
        scene.Host.Input.InjectWheel(-2f);
        scene.Host.Step();
        // Two notches down lower the position by two sensitivity steps, taken as a share of the
        // 600 units of travel.
        Assert.Equal(1f - (2 * view.ScrollSensitivity / 600f), view.VerticalNormalizedPosition, 3);

        view.VerticalNormalizedPosition = -5f;
        Assert.Equal(0f, view.VerticalNormalizedPosition);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        // Listeners hear the clamped 0, not the -5 that was set.
        Assert.Equal(0f, heard[^1]);

        // The list is rebuilt shorter than the window: it can no longer move.
        content.SizeDelta = new Vector2(0, 300);
        // The new height is noticed during a frame, so the position is read only after a step.
        scene.Host.Step();
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_flick_carries_on_after_release_and_settles_inside_the_range()
    {
        using var scene = new WidgetScene();
        (ScrollView view, _, _) = Build(scene);
        view.Inertia = true;
        Vector2 start = WidgetScene.Screen(0, -100);
        // Three moves of 50 units, one a frame, leave the content moving at release.
        scene.Drag(start, start + new Vector2(0, -150), steps: 3);
        float atRelease = view.ContentOffset;
        scene.Host.StepSeconds(1.5f);
        Assert.True(view.ContentOffset > atRelease, "the content keeps moving after a flick");
        Assert.InRange(view.ContentOffset, 0f, 600f);
        float settled = view.ContentOffset;
        scene.Host.StepSeconds(2f);
        // Precision 0 compares whole units, so a tiny remaining drift does not fail the test.
        Assert.Equal(settled, view.ContentOffset, 0);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_window_cannot_be_pressed()
    {
        using var scene = new WidgetScene();
        (ScrollView view, Transform content, _) = Build(scene);
        // A row centred 50 units below the window's bottom edge (the window spans y -200..200).
        SceneObject row = scene.Box("Row", Vector2.Zero, new Vector2(400, 60), content.SceneObject);
        // Anchored to the content's top, which lies at y = 200, so -450 puts the row's centre at
        // -250.
        row.Transform.Place(new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(400, 60));
        var clicks = 0;
        row.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        scene.Press(WidgetScene.Screen(0, -250));
        scene.Release(WidgetScene.Screen(0, -250));
        Assert.Equal(0, clicks);

        view.VerticalNormalizedPosition = 0.5f; // 300 up: the row now sits at y = 50
        scene.Press(WidgetScene.Screen(0, 50));
        scene.Release(WidgetScene.Screen(0, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Arrow_keys_scroll_the_list_under_the_pointer()
    {
        using var scene = new WidgetScene();
        (ScrollView view, _, _) = Build(scene);
        // The click comes before the keys, so the list is both under the pointer and the last
        // thing pressed.
        scene.Press(WidgetScene.Screen(0, 0));
        scene.Release(WidgetScene.Screen(0, 0));

        scene.Host.Input.InjectKey(Key.Down);
        scene.Host.Step();
        scene.Host.Input.InjectKey(Key.Down);
        scene.Host.Step();
        Assert.Equal(2 * view.ScrollSensitivity, view.ContentOffset, 2);
        // Ten steps up after two down run past the top, where the position must hold at 1.
        for (int i = 0; i < 10; i++)
        {
            scene.Host.Input.InjectKey(Key.Up);
            scene.Host.Step();
        }

        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }
}
