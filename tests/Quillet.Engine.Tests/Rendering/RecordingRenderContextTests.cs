using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class RecordingRenderContextTests
{
    [Theory]
    [InlineData(ImageShape.Rectangle, 0f, 1f, DrawKind.Rect, 440f, 910f, 200f, 100f)]
    [InlineData(ImageShape.RoundedRectangle, 0f, 1f, DrawKind.RoundedRect, 440f, 910f, 200f, 100f)]
    [InlineData(ImageShape.Rectangle, 90f, 1f, DrawKind.Rect, 490f, 860f, 100f, 200f)]
    [InlineData(ImageShape.Circle, 0f, 2f, DrawKind.Circle, 440f, 860f, 200f, 200f)]
    public void An_image_records_its_shape_where_its_transform_puts_it(ImageShape shape, float rotation, float scale, DrawKind kind, float x, float y, float w, float h)
    {
        using var scene = new WidgetScene();
        SceneObject box = scene.Box("Box", Vector2.Zero, new Vector2(200, 100));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        box.Transform.LocalScale = new Vector3(scale, scale, 1f);
        box.GetComponent<Image>()!.Shape = shape;
        var recorder = new RecordingRenderContext();

        recorder.BeginFrame();
        recorder.DrawTree(scene.Canvas.SceneObject);
        DrawCommand c = Assert.Single(recorder.Commands);
        Assert.Equal(kind, c.Kind);
        Assert.Equal(x, c.ScreenBounds.X, 0.01f);
        Assert.Equal(y, c.ScreenBounds.Y, 0.01f);
        Assert.Equal(w, c.ScreenBounds.Width, 0.01f);
        Assert.Equal(h, c.ScreenBounds.Height, 0.01f);
    }

    [Fact]
    public void A_tree_records_in_drawing_order_with_group_alpha_text_and_hidden_branches_left_out()
    {
        using var scene = new WidgetScene();
        SceneObject panel = scene.Box("Panel", Vector2.Zero, new Vector2(600, 300));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        SceneObject label = new("Label", panel);
        label.Transform.Stretch();
        TextLabel text = label.AddComponent<TextLabel>();
        text.Text = "Hi";
        SceneObject hidden = scene.Box("Hidden", new Vector2(0, 500), new Vector2(50, 50), panel);
        hidden.SetActive(false);
        SceneObject faded = scene.Box("Faded", new Vector2(0, -500), new Vector2(50, 50));
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        scene.Host.Step();

        var recorder = new RecordingRenderContext();
        recorder.BeginFrame();
        recorder.DrawTree(scene.Canvas.SceneObject);
        Assert.Equal([DrawKind.Rect, DrawKind.Text], recorder.Commands.Select(c => c.Kind));
        Assert.All(recorder.Commands, c => Assert.Equal(0.5f, c.GroupAlpha));
        Assert.Equal("Hi", recorder.Commands[1].Text);
    }
}
