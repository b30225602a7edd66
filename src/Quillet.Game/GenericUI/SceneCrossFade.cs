using Quillet.Core;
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

    /// <summary>Seconds after which a scene that never came lets go of the still (the old scene stays usable).</summary>
    public const float GiveUpSeconds = 8f;

    /// <summary>Drawn above every other canvas.</summary>
    public const int SortOrder = 30000;

    private ScreenPicture? picture;
    private Scene? from;
    private float fade;
    private float held;

    /// <summary>The picture's alpha: 1 until the scene has changed, then falling to 0.</summary>
    public float Alpha => picture?.Alpha ?? 0f;

    /// <summary>Whether a cross-fade is running.</summary>
    public static bool Running => SceneObject.FindComponent<SceneCrossFade>() != null;

    /// <summary>
    /// Runs <paramref name="changeScene"/>, which asks for the next scene, and fades a still of
    /// this frame out once that scene is active. A scene asked for now becomes active at the start
    /// of a later frame at the earliest, so this frame's draw still shows the old one: that is the still.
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
        fadeRun.from = fadeRun.Host.Scenes.ActiveScene;
        changeScene();
        return fadeRun;
    }

    public override void Update()
    {
        base.Update();
        if (picture == null)
        {
            return;
        }

        if (Host.Scenes.ActiveScene == from)
        {
            // The next scene may still be loading; the still holds until it is there.
            held += Time.UnscaledDeltaTime;
            if (held >= GiveUpSeconds)
            {
                Log.Warning("The next scene did not come; the scene change stopped waiting for it.");
                SceneObject.Destroy();
            }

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
