using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The shared resources of a scene, on the object tagged "resources": the sound clips and the
/// template the scenes make their dialogs from.
/// </summary>
public sealed class GameResources : Component
{
    /// <summary>The tag of the object that carries the resources.</summary>
    public const string Tag = "resources";

    /// <summary>Builds a dialog box under the given parent (set by the scene that has dialogs).</summary>
    public Func<SceneObject, SceneObject>? dialogBoxTemplate = ComponentBuilder.DialogBoxTemplate;

    public AudioClip victory_02 = SoundLibrary.Get(ClipNames.Victory02);
    public AudioClip ticking_down = SoundLibrary.Get(ClipNames.TickingDown);
    public AudioClip box_slide_01 = SoundLibrary.Get(ClipNames.BoxSlide01);
    public AudioClip box_slide_02 = SoundLibrary.Get(ClipNames.BoxSlide02);
    public AudioClip dice_in_box_02 = SoundLibrary.Get(ClipNames.DiceInBox02);
    public AudioClip drum_hit_01 = SoundLibrary.Get(ClipNames.DrumHit01);
    public AudioClip drum_hit_02 = SoundLibrary.Get(ClipNames.DrumHit02);
    public AudioClip drum_hit_03 = SoundLibrary.Get(ClipNames.DrumHit03);
    public AudioClip button_click_01 = SoundLibrary.Get(ClipNames.ButtonClick01);
    public AudioClip button_thud_01 = SoundLibrary.Get(ClipNames.ButtonThud01);
    public AudioClip button_thud_11 = SoundLibrary.Get(ClipNames.ButtonThud11);
    public AudioClip flip_button_click_01 = SoundLibrary.Get(ClipNames.FlipButtonClick01);
    public AudioClip flip_short_01 = SoundLibrary.Get(ClipNames.FlipShort01);
    public AudioClip key_turn_short_02 = SoundLibrary.Get(ClipNames.KeyTurnShort02);
    public AudioClip impact_06 = SoundLibrary.Get(ClipNames.Impact06);
    public AudioClip impact_09 = SoundLibrary.Get(ClipNames.Impact09);

    /// <summary>
    /// The standard resource object: tagged "resources", holding every clip, kept for the whole
    /// run so the audio manager's captured resources never die with a scene.
    /// </summary>
    public static GameResources CreateDefault()
    {
        // Every clip renders on workers; one asked for before it is ready plays silently for its length.
        _ = SoundLibrary.WarmUpAsync();
        var obj = new SceneObject("GameResources") { Tag = Tag, HideInHierarchy = true };
        GameResources resources = obj.AddComponent<GameResources>();
        SceneObject.DontDestroyOnLoad(obj);
        return resources;
    }
}
