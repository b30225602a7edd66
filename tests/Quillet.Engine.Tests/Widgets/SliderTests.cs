/*
 * Checks a slider's value when set from code, by pointer and by arrow keys. Input tests place it
 * on a canvas, inject a press, move or key, step the host and read the value back. Changes are
 * also collected through the listener, so silent or repeated notifications show up.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 1f, false, 0.4f, 0.4f)]
    [InlineData(0f, 1f, false, 1.7f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(3f, 8f, false, 10f, 8f)]
    [InlineData(3f, 8f, false, 1f, 3f)]
    [InlineData(0f, 10f, true, 6.6f, 7f)]
    [InlineData(0f, 10f, true, 12.2f, 10f)]
    public void Value_stays_in_range_and_notifies_only_on_change(float min, float max, bool whole, float set, float expected)
    {
        using var scene = new WidgetScene();
        Slider slider = scene.Box("Slider", Vector2.Zero, new Vector2(600, 60)).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Starts from the minimum without notifying, so the recorded list holds only what the two
        // assignments below cause.
        slider.SetValueWithoutNotify(min);
        List<float> heard = [];
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = set;
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
        // The second, equal assignment must add nothing. Where the result is the minimum, as with
        // -3 or NaN on 0 to 1, nothing changed and the list stays empty.
        Assert.Equal(expected == min ? [] : [expected], heard);
        Assert.InRange(slider.NormalizedValue, 0f, 1f);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_under_the_pointer_within_the_track()
    {
        using var scene = new WidgetScene();
        SceneObject track = scene.Box("Volume", new Vector2(100, 0), new Vector2(600, 60));
        Slider slider = track.AddComponent<Slider>();
        var fill = new SceneObject("Fill", track);
        slider.FillRect = fill.Transform;
        List<float> heard = [];
        slider.OnValueChanged.AddListener(heard.Add);

        // The track runs from x = -200 to 400 on the canvas.
        scene.Press(WidgetScene.Screen(-50, 0));
        // (-50 + 200) / 600 = 0.25, and the fill covers the same share of the track, 150 units.
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(150f, fill.Transform.Size.X, 2);

        scene.Move(WidgetScene.Screen(250, 5));
        // The pointer is now 500 units past the right end; the drag goes on and the value stops at
        // 1.
        scene.Move(WidgetScene.Screen(900, 40));
        Assert.Equal(1f, slider.Value, 3);
        scene.Release(WidgetScene.Screen(900, 40));

        slider.Interactable = false;
        // This point is the left end and would give 0 if the slider still reacted.
        scene.Press(WidgetScene.Screen(-200, 0));
        Assert.Equal(1f, slider.Value, 3);
        Assert.Equal(1f, heard[^1], 3);
    }

    [Fact]
    public void Arrow_keys_move_the_focused_slider_by_its_step()
    {
        using var scene = new WidgetScene();
        Slider slider = scene.Box("Slider", Vector2.Zero, new Vector2(600, 60)).AddComponent<Slider>();
        scene.Press(WidgetScene.Screen(0, 0));
        scene.Release(WidgetScene.Screen(0, 0));
        // Pressing the middle both sets 0.5 and gives the slider the focus that the keys need.
        Assert.Equal(0.5f, slider.Value, 3);

        scene.Host.Input.InjectKey(Key.Right);
        scene.Host.Step();
        Assert.Equal(0.55f, slider.Value, 3);
        scene.Host.Input.InjectKey(Key.End);
        scene.Host.Step();
        // A further step from the end must not pass the maximum.
        scene.Host.Input.InjectKey(Key.Right);
        scene.Host.Step();
        Assert.Equal(1f, slider.Value, 3);
    }
}
