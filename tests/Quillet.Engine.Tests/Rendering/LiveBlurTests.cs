/*
 * Counts how often a blur panel copies the pixels beneath it. The fixture changes one thing per
 * frame, steps the host, draws the canvas into a recorder and adds up the copy commands, so
 * captures can be compared over a second of 60 frames. A live panel should capture when the
 * content under it, its own place or the camera changes, and no faster than its rate; a still
 * scene, a captured panel or a hidden one should cost nothing. The camera test lets the host do
 * the recording and reads the panel's own count.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

/// <summary>When a blur panel takes a new picture, drawn frame by frame through a recording context.</summary>
public class LiveBlurTests
{
    public enum Change
    {
        None,
        MoveUnder,
        MoveOutside,
        FadeUnder,
        MoveRig,
        ChangeTextUnder,
    }

    /// <summary>
    /// The panel is 400 by 400 around the centre and so reaches 200 each way. Mover and Label lie
    /// under it, while Outside, at 700, stays clear of it even when moved.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        private readonly WidgetScene scene = new();
        private readonly RecordingRenderContext recorder = new();

        public Fixture(BlurMode mode, float rate)
        {
            // Holds the content but not the panel, so moving it shifts what lies beneath while the
            // panel stays put.
            Rig = new SceneObject("Rig", scene.Canvas.SceneObject);
            Mover = scene.Box("Mover", Vector2.Zero, new Vector2(100, 100), Rig);
            Outside = scene.Box("Outside", new Vector2(0, 700), new Vector2(100, 100), Rig);
            SceneObject label = scene.Box("Label", new Vector2(0, -100), new Vector2(300, 80), Rig);
            Text = label.AddComponent<TextLabel>();
            Text.Text = "0";
            // Created after the rig, so that it is drawn over the rig's content.
            SceneObject panelObj = new("Blur", scene.Canvas.SceneObject);
            panelObj.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            Panel = panelObj.AddComponent<BlurPanel>();
            Panel.Mode = mode;
            Panel.MaxRefreshRate = rate;
            Panel.Opacity = 1f;
        }

        public SceneObject Rig { get; }

        public SceneObject Mover { get; }

        public SceneObject Outside { get; }

        public TextLabel Text { get; }

        public BlurPanel Panel { get; }

        public int Captures { get; private set; }

        public void Frame(Change change, int frame)
        {
            // Swings between -50 and 50 and differs from one frame to the next, so a moving case
            // gives the panel a reason to refresh in each frame.
            float wave = MathF.Sin(frame * 0.3f) * 50f;
            switch (change)
            {
                case Change.MoveUnder:
                    Mover.Transform.LocalPosition = new Vector3(wave, 0, 0);
                    break;
                case Change.MoveOutside:
                    Outside.Transform.LocalPosition = new Vector3(wave, 700, 0);
                    break;
                case Change.FadeUnder:
                    // Keeps the alpha between 0.25 and 0.75, so the image never becomes fully
                    // clear or opaque.
                    Mover.GetComponent<Image>()!.Alpha = 0.5f + (wave / 200f);
                    break;
                case Change.MoveRig:
                    Rig.Transform.LocalPosition = new Vector3(0, wave, 0);
                    break;
                case Change.ChangeTextUnder:
                    // Neighbouring frames get different digits, also at the wrap from 6 to 0.
                    Text.Text = (frame % 7).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }

            scene.Host.Step();
            // Starts the recording afresh, so that the copies counted below belong to this frame
            // alone.
            recorder.BeginFrame();
            recorder.DrawTree(scene.Canvas.SceneObject);
            Captures += recorder.OfKind(DrawKind.CopyDrawnPixels).Count();
            // The blur must be shown once in each frame, whether or not a new picture was taken.
            Assert.Single(recorder.OfKind(DrawKind.Picture));
        }

        public int PicturesCreated => recorder.PicturesCreated;

        public void Dispose() => scene.Dispose();
    }

    // 60 frames a second; after a second to settle, captures in the next second.
    [Theory]
    [InlineData(BlurMode.Live, 15f, Change.None, 0, 0)]
    [InlineData(BlurMode.Live, 15f, Change.MoveOutside, 0, 0)]
    [InlineData(BlurMode.Live, 15f, Change.MoveUnder, 14, 15)]
    [InlineData(BlurMode.Live, 15f, Change.FadeUnder, 14, 15)]
    [InlineData(BlurMode.Live, 15f, Change.MoveRig, 14, 15)]
    [InlineData(BlurMode.Live, 15f, Change.ChangeTextUnder, 14, 15)]
    [InlineData(BlurMode.Live, 5f, Change.MoveUnder, 4, 5)]
    [InlineData(BlurMode.Live, 120f, Change.MoveUnder, 59, 60)]
    [InlineData(BlurMode.Captured, 15f, Change.MoveUnder, 0, 0)]
    public void A_live_blur_refreshes_only_when_what_lies_under_it_changes_and_at_most_at_its_rate(BlurMode mode, float rate, Change change, int min, int max)
    {
        using var f = new Fixture(mode, rate);
        for (int i = 0; i < 60; i++)
        {
            f.Frame(change, i);
        }

        Assert.True(f.Captures >= 1, "the first showing takes a picture");
        // The first showing always costs a capture, so the count is taken from here on.
        int settled = f.Captures;
        for (int i = 60; i < 120; i++)
        {
            f.Frame(change, i);
        }

        int captures = f.Captures - settled;
        // At 15 a second a capture falls due every fourth frame, which makes 15 in 60 frames; 14
        // allows for where the second begins. A rate of 120 is held to one capture per frame, so
        // 60 at most.
        Assert.InRange(captures, min, max);

        // Refreshes reuse the panel's one picture instead of making new ones.
        Assert.Equal(1, f.PicturesCreated);
    }

    [Fact]
    public void A_moving_panel_refreshes_and_a_hidden_one_takes_no_picture()
    {
        using var f = new Fixture(BlurMode.Live, 15f);
        for (int i = 0; i < 30; i++)
        {
            f.Frame(Change.None, i);
        }

        int before = f.Captures;
        f.Panel.Transform.LocalPosition = new Vector3(30, 0, 0);
        // Ten frames are a sixth of a second, longer than the four frames between captures at rate
        // 15, so a refresh has time to fall due.
        for (int i = 0; i < 10; i++)
        {
            f.Frame(Change.None, i);
        }

        Assert.True(f.Captures > before, "the panel moved over other content");

        f.Panel.Opacity = 0f;
        before = f.Captures;
        // The panel is drawn alone into a separate recorder, because Frame insists on one picture
        // and a hidden panel draws none.
        var recorder = new RecordingRenderContext();
        for (int i = 0; i < 30; i++)
        {
            f.Mover.Transform.LocalPosition = new Vector3(i, 0, 0);
            recorder.BeginFrame();
            recorder.DrawTree(f.Panel.SceneObject);
        }

        // No commands at all means neither a picture nor a copy of pixels, even though the content
        // underneath keeps moving.
        Assert.Empty(recorder.Commands);
        Assert.Equal(before, f.Captures);
    }

    [Theory]
    [InlineData("still", 0, 0)]
    [InlineData("pan", 14, 15)]
    [InlineData("zoom", 14, 15)]
    [InlineData("roll", 14, 15)]
    public void A_live_blur_over_a_camera_refreshes_when_the_camera_moves(string motion, int min, int max)
    {
        Quillet.Core.Log.RemoveStandardErrorSink();
        using var host = new HeadlessHost { Recorder = new RecordingRenderContext() };
        // Both are set by the scene's callback, which has run once LoadSceneImmediately returns;
        // hence the null-forgiving marks further down.
        Camera? camera = null;
        BlurPanel? panel = null;
        host.Scenes.Register("World", _ =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            // The tile is not under the canvas, so it belongs to the world the camera sees, and
            // moving the camera changes what lies behind the blur.
            new SceneObject("Tile").AddComponent<Image>().Transform.Size = new Vector2(300, 300);
            Canvas canvas = Canvas.Create("Overlay");
            SceneObject blur = new("Blur", canvas.SceneObject);
            blur.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
            panel = blur.AddComponent<BlurPanel>();
            // MaxRefreshRate is left at its default, and the expected 14 to 15 captures depend on
            // that default.
            panel.Mode = BlurMode.Live;
            panel.Opacity = 1f;
        });
        host.Scenes.LoadSceneImmediately("World");
        host.StepFrames(60);
        // A second has passed, so the first capture is not counted among those caused by the
        // motion.
        int settled = panel!.CaptureCount;
        for (int i = 0; i < 60; i++)
        {
            float wave = MathF.Sin(i * 0.3f);
            switch (motion)
            {
                case "pan":
                    camera!.Transform.LocalPosition = new Vector3(wave * 40f, 0, 0);
                    break;
                case "zoom":
                    // Ranges from 860 to 1060, which scales the view without moving its centre.
                    camera!.OrthographicSize = 960f + (wave * 100f);
                    break;
                case "roll":
                    camera!.Transform.LocalEulerAngles = new Vector3(0, 0, wave * 5f);
                    break;
            }

            host.Step();
        }

        Assert.InRange(panel.CaptureCount - settled, min, max);
        Assert.Single(host.Recorder!.OfKind(DrawKind.Picture));
    }
}
