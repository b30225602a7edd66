using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Changes scene without a cut: a still of the last frame is laid over the screen, the scene
/// changes under it, and the still fades away over the new scene's first moments.
/// </summary>
public sealed class SceneCrossFade : Component
{
    /// <summary>Seconds the old picture takes to fade over the new scene.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>Drawn above every other canvas.</summary>
    public const int SortOrder = 30000;

    private ScreenPicture? picture;
    private Action? switchScene;
    private Scene? from;
    private int waited;
    private bool switched;
    private float fade;

    /// <summary>The picture's alpha: 1 until the scene has changed, then falling to 0.</summary>
    public float Alpha => picture?.Alpha ?? 0f;

    /// <summary>Whether a cross-fade is running.</summary>
    public static bool Running => SceneObject.FindComponent<SceneCrossFade>() != null;

    /// <summary>
    /// Takes the still at the next draw, then runs <paramref name="changeScene"/>, which asks for
    /// the next scene, and fades the still out once that scene is active.
    /// </summary>
    public static SceneCrossFade Start(Action changeScene)
    {
        ArgumentNullException.ThrowIfNull(changeScene);
        Canvas canvas = Canvas.Create("SceneCrossFade", SortOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var pictureObject = new SceneObject("Picture", canvas.SceneObject);
        pictureObject.Transform.Stretch();
        ScreenPicture picture = pictureObject.AddComponent<ScreenPicture>();
        picture.RaycastTarget = false;
        SceneCrossFade fadeRun = canvas.SceneObject.AddComponent<SceneCrossFade>();
        fadeRun.picture = picture;
        fadeRun.switchScene = changeScene;
        fadeRun.from = fadeRun.Host.Scenes.ActiveScene;
        return fadeRun;
    }

    public override void Update()
    {
        base.Update();
        if (picture == null)
        {
            return;
        }

        if (!switched)
        {
            // Without a window no draw ever takes the still; the change goes ahead a frame later.
            if (!picture.Taken && ++waited < 2)
            {
                return;
            }

            switched = true;
            Action? change = switchScene;
            switchScene = null;
            change?.Invoke();
            return;
        }

        if (Host.Scenes.ActiveScene == from)
        {
            // The next scene may still be loading; the still holds until it is there.
            return;
        }

        // The new scene's first frame can be a long one; the fade is not to jump past its start.
        fade += Math.Min(Time.UnscaledDeltaTime, 1f / 30f) / FadeSeconds;
        float t = Math.Clamp(fade, 0f, 1f);
        picture.Alpha = 1f - (t * t);
        if (t >= 1f)
        {
            SceneObject.Destroy();
        }
    }
}
