/*
 * Draws small widget trees into a RecordingRenderContext and checks the list of commands it keeps
 * in place of pixels. Each test builds a WidgetScene, calls BeginFrame and then DrawTree on the
 * canvas object, and reads Commands. BeginFrame has to come before each DrawTree, because Commands
 * holds one frame only. PicturesAvailable switches the recorder between supporting off-screen
 * pictures and not, which decides the path that PictureLayer and ScreenPicture take.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class RecordingRenderContextTests
{
    /// <summary>
    /// The four results share the centre (540, 960). A quarter turn swaps the 200 by 100 box to 100
    /// by 200, so its left edge moves from 440 to 490. At scale 2 the box is 400 by 200, and the
    /// circle takes the shorter side as its diameter: 200, from 440 to 640.
    /// </summary>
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

    /// <summary>
    /// Two commands remain out of four objects: the panel's rectangle, then its label, parent
    /// before child. The inactive box and the box under a group alpha of 0 record nothing, and the
    /// panel's 0.5 reaches the label through the tree.
    /// </summary>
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

public class PictureLayerTests
{
    /// <summary>
    /// With pictures, the subtree is recorded between BeginPicture and EndPicture and then shown by
    /// one Picture command. At alpha 0 the subtree is still recorded but the Picture command is
    /// left out. Without pictures the two children are drawn straight to the frame.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, "BeginPicture,Rect,Rect,EndPicture,Picture")]
    [InlineData(false, 0.5f, "Rect,Rect")]
    [InlineData(true, 0f, "BeginPicture,Rect,Rect,EndPicture")]
    public void A_layer_draws_its_subtree_into_a_picture_and_shows_it_faded_as_one(bool pictures, float alpha, string kinds)
    {
        using var scene = new WidgetScene();
        SceneObject group = scene.Box("Group", Vector2.Zero, new Vector2(400, 400));
        // The group's own Image would add a third Rect, so it is removed and the expected Rects
        // are just A and B. Those two overlap from -50 to 50 across, where fading them separately
        // would differ from fading them as one.
        group.GetComponent<Image>()!.Destroy();
        PictureLayer layer = group.AddComponent<PictureLayer>();
        layer.Alpha = alpha;
        scene.Box("A", new Vector2(-50, 0), new Vector2(200, 200), group);
        scene.Box("B", new Vector2(50, 0), new Vector2(200, 200), group);
        var recorder = new RecordingRenderContext { PicturesAvailable = pictures };

        for (int frame = 0; frame < 3; frame++)
        {
            recorder.BeginFrame();
            recorder.DrawTree(scene.Canvas.SceneObject);
        }

        Assert.Equal(kinds, string.Join(",", recorder.Commands.Select(c => c.Kind)));
        Assert.Equal(pictures, layer.UsedPicture);
        // One picture over three frames means the layer keeps and reuses it.
        Assert.Equal(pictures ? 1 : 0, recorder.PicturesCreated);
        if (pictures && alpha > 0f)
        {
            DrawCommand shown = recorder.Commands[^1];
            // The layer's alpha is carried by the colour of the final Picture command, which must
            // show the same picture that BeginPicture opened.
            Assert.Equal(alpha, shown.Color.A, 3);
            Assert.Same(recorder.Commands[0].Picture, shown.Picture);
        }
    }
}

public class ScreenPictureTests
{
    /// <summary>
    /// Three frames give one copy and three draws, so the copy from the first draw is reused.
    /// Without picture support nothing is recorded, yet Taken still becomes true and only
    /// HasPicture tells the two cases apart.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 3)]
    [InlineData(false, 0, 0)]
    public void A_still_is_copied_once_and_drawn_in_every_frame_after(bool pictures, int copies, int drawn)
    {
        using var scene = new WidgetScene();
        SceneObject still = new("Still", scene.Canvas.SceneObject);
        still.Transform.Stretch();
        ScreenPicture picture = still.AddComponent<ScreenPicture>();
        var recorder = new RecordingRenderContext { PicturesAvailable = pictures };
        List<DrawCommand> all = [];
        for (int frame = 0; frame < 3; frame++)
        {
            recorder.BeginFrame();
            recorder.DrawTree(scene.Canvas.SceneObject);
            // The commands are gathered here because the next BeginFrame starts the recorder's
            // list afresh.
            all.AddRange(recorder.Commands);
        }

        Assert.True(picture.Taken);
        Assert.Equal(pictures, picture.HasPicture);
        Assert.Equal(copies, all.Count(c => c.Kind == DrawKind.CopyDrawnPixels));
        Assert.Equal(drawn, all.Count(c => c.Kind == DrawKind.Picture));
    }
}
