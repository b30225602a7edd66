/*
 * Lays out the daily results and connects their parts. Build makes the camera, backdrop and style
 * provider first, then a canvas holding the view's panel, texts, histogram and button, and last
 * the controller that runs them. The view and controller find nothing by name: each gets its
 * references here, and both skip a null one silently, so a forgotten assignment shows as a missing
 * feature rather than an error.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the "DailyScoreScreen" scene: headline, info line, today's date, the histogram and the continue button.</summary>
public sealed class DailyScoreSceneBuilder : ISceneBuilder
{
    public string Name => DailyScoreController.SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();
        SceneBackdrop.Create(null);
        new SceneObject("StyleProvider").AddComponent<StyleProvider>();

        Canvas canvas = Canvas.Create("DailyScoreCanvas");
        SceneObject root = canvas.SceneObject;
        var screen = new SceneObject("DailyScore", root);
        screen.Transform.Stretch();
        DailyScoreView view = screen.AddComponent<DailyScoreView>();

        // Taking positions as centres, the panel spans y from -690 to 810 (60 ± 750), so the
        // continue button, whose top edge is at -715, sits just below it.
        Image back = UIFactory.Panel(screen, "BackFade", new Vector2(0f, 60f), new Vector2(1000f, 1500f), Theme.Cream, Theme.RadiusLarge);
        back.GradientBottom = Theme.CreamShade;
        back.OutlineWidth = 4f;
        back.OutlineColor = Theme.Rim;
        back.RaycastTarget = false;
        view.backFade = back;
        view.headlineText = UIFactory.Text(screen, "HeadlineText", "DAILY CHALLENGE", new Vector2(0f, 700f), new Vector2(940f, 110f), Theme.Title, Theme.Ink, FontFace.Display);
        view.infoText = UIFactory.Text(screen, "InfoText", "Everyone played this board today. Here is where you stand.", new Vector2(0f, 590f), new Vector2(900f, 100f), Theme.Body, Theme.TextOnLightMuted);
        view.infoText.Wrap = true;
        // Left empty until DailyScoreView.Setup writes the date.
        view.dateText = UIFactory.Text(screen, "DateText", string.Empty, new Vector2(0f, 490f), new Vector2(600f, 80f), Theme.Header, Theme.Ink, FontFace.BodyBold);
        Histogram histogram = ComponentBuilder.Histogram(screen, "Histogram", new Vector2(0f, -60f), new Vector2(940f, 980f));
        view.continueButton = GameUi.TextButton(screen, "ContinueButton", "CONTINUE", new Vector2(0f, -780f), new Vector2(560f, 130f), true);

        var controllerObject = new SceneObject("DailyScoreController");
        // The references are set straight after the component is added because the controller's
        // Start uses them to wire the buttons and the histogram.
        DailyScoreController controller = controllerObject.AddComponent<DailyScoreController>();
        controller.view = view;
        controller.histogram = histogram;
    }
}
