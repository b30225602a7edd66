namespace Quillet.Engine;

/// <summary>The typefaces shipped with the game.</summary>
public enum FontFace
{
    /// <summary>Interface text (Inter Regular).</summary>
    Body,

    /// <summary>Emphasis and buttons (Inter Semi Bold).</summary>
    BodySemiBold,

    /// <summary>Bold interface text and the rich-text bold of <see cref="Body"/> (Inter Bold).</summary>
    BodyBold,

    /// <summary>Dice letters, titles and big numbers (League Spartan Bold).</summary>
    Display,
}
