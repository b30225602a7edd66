using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The scene's six die models; hands out the one the player chose in the shop.</summary>
public sealed class StyleProvider : Component
{
    public DiceTemplate standardDiceTemplate = new(DiceSkins.Standard);
    public DiceTemplate nightDiceTemplate = new(DiceSkins.Night);
    public DiceTemplate roughWoodDiceTemplate = new(DiceSkins.RoughWood);
    public DiceTemplate spaceDiceTemplate = new(DiceSkins.Space);
    public DiceTemplate swirlyDiceTemplate = new(DiceSkins.Swirly);
    public DiceTemplate metalDiceTemplate = new(DiceSkins.Metal);

    /// <summary>The scene's instance; one is added to the scene when none was set up.</summary>
    public static StyleProvider Find() =>
        SceneObject.FindComponent<StyleProvider>() ?? new SceneObject("StyleProvider").AddComponent<StyleProvider>();

    /// <summary>The model for the stored "DICE_TYPE".</summary>
    public DiceTemplate GetDiceTemplate() => Preferences.GetInt(PreferenceKeys.DICE_TYPE, PreferenceKeys.DICE_TYPE_DEFAULT) switch
    {
        PhysicalLetter.DICE_NIGHT_TYPE => nightDiceTemplate,
        PhysicalLetter.DICE_METAL_TYPE => metalDiceTemplate,
        PhysicalLetter.DICE_ROUGH_WOOD_TYPE => roughWoodDiceTemplate,
        PhysicalLetter.DICE_SPACE_TYPE => spaceDiceTemplate,
        PhysicalLetter.DICE_SWIRLY_TYPE => swirlyDiceTemplate,
        _ => standardDiceTemplate,
    };
}
