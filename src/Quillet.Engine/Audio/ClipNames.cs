/*
 * Holds the string keys by which ClipRecipes picks a clip's recipe and its buffer length. A name
 * added here needs a case in both of its switches, Render and Seconds, since each throws
 * ArgumentException for a name it does not know.
 */
namespace Quillet.Engine;

/// <summary>Names of the clips the game's resources hold.</summary>
public static class ClipNames
{
    public const string Victory02 = "victory_02";
    public const string TickingDown = "ticking_down";
    public const string BoxSlide01 = "box_slide_01";
    public const string BoxSlide02 = "box_slide_02";
    public const string DiceInBox02 = "dice_in_box_02";
    public const string DrumHit01 = "drum_hit_01";
    public const string DrumHit02 = "drum_hit_02";
    public const string DrumHit03 = "drum_hit_03";
    public const string ButtonClick01 = "button_click_01";
    public const string ButtonThud01 = "button_thud_01";
    public const string ButtonThud11 = "button_thud_11";
    public const string FlipButtonClick01 = "flip_button_click_01";
    public const string FlipShort01 = "flip_short_01";
    public const string KeyTurnShort02 = "key_turn_short_02";
    public const string Impact06 = "impact_06";
    public const string Impact09 = "impact_09";

    /// <summary>
    /// Listed by hand, so a new constant must be added here as well or code that walks the list
    /// will miss it.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Victory02, TickingDown, BoxSlide01, BoxSlide02, DiceInBox02, DrumHit01, DrumHit02, DrumHit03,
        ButtonClick01, ButtonThud01, ButtonThud11, FlipButtonClick01, FlipShort01, KeyTurnShort02,
        Impact06, Impact09,
    ];
}
