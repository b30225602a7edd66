/*
 * Sets up a camera over the table backdrop and a canvas with one centred status line, then hands
 * that line to a NewGameStarter; nothing here shuffles dice itself.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The short scene that shuffles the dice for a new solo game.</summary>
public sealed class NewGameSceneBuilder : ISceneBuilder
{
    public const string SceneName = "NewGame";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();
        SceneBackdrop.Create(null);

        Canvas canvas = Canvas.Create("NewGameCanvas");
        TextLabel status = GameUi.Text(canvas.SceneObject, "Status", "Shuffling the dice…", FontFace.BodySemiBold, Theme.Body, Theme.MutedText);
        // Replaces the full-parent stretch that GameUi.Text applies with a 900 by 80 box at the
        // canvas centre.
        status.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 80));
        // The label is assigned after AddComponent returns, so the starter cannot use it while
        // being added.
        canvas.SceneObject.AddComponent<NewGameStarter>().status = status;
    }
}
