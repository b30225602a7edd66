/*
 * Draws one die of the board and keeps its look in step with the letter data behind it. The board
 * calls Setup once on a new die, then places it, hands it a cell through SetVirtualLetter, scales
 * it and clears its selection; a reused die skips Setup. Letter and multiplier changes are written
 * through to the cell, and the getters read from the cell first. Selection and judging share one
 * path: they set the ring colour, then the highlight, and a judged die then starts a fade that a
 * later selection change stops.
 */
using System.Collections;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// One die on screen: its face text, multiplier label, selection and highlight effects and the
/// optional random letter rotation. Delegates the letter data to its <see cref="VirtualLetter"/>.
/// </summary>
public sealed class PhysicalLetter : Component, ILetter
{
    public const int DICE_STANDARD_TYPE = DiceSkins.Standard;
    public const int DICE_NIGHT_TYPE = DiceSkins.Night;
    public const int DICE_METAL_TYPE = DiceSkins.Metal;
    public const int DICE_ROUGH_WOOD_TYPE = DiceSkins.RoughWood;
    public const int DICE_SPACE_TYPE = DiceSkins.Space;
    public const int DICE_SWIRLY_TYPE = DiceSkins.Swirly;
    /// <summary>
    /// Out of 255. It is both the strength of the tint and the level at which the ring counts as
    /// fully opaque.
    /// </summary>
    public const int HIGHLIGHT_ALPHA = 75;
    public const float SelectScaleMultiplier = 1.03f;
    public const float ColorFadeSpeed = 0.7f;

    /// <summary>Faces drawn with the underline when letters are turned at random, so that they cannot be misread.</summary>
    private static readonly string[] UnderlinedLetters = ["w", "m", "z", "n"];

    public TextLabel? letterContainer;
    public TextLabel? underlinedLetterContainer;
    public TextLabel? multiplierText;
    public Image? letterImage;
    public Image? letterImageShading;
    public Image? highlightLetterImage;

    /// <summary>The ring drawn with the highlight in a colour that stands out on the skin's faces.</summary>
    public Image? highlightRing;

    /// <summary>The round badge under the multiplier number.</summary>
    public Image? multiplierBadge;
    public DieBurst? letterExplosion;
    public VirtualLetter? virtualLetter;
    /// <summary>
    /// Cell position copied from the virtual letter; GetX and GetY fall back on it only while there
    /// is no virtual letter.
    /// </summary>
    public Vector2 gridPos;
    public string currentLetter = string.Empty;
    public TextLabel? currentLetterContainer;
    /// <summary>
    /// Non-null while a fade is running: StopFade clears it, and so does the fade itself on
    /// reaching its end.
    /// </summary>
    public TaskHandle? colorFadeTask;
    public Color defaultHighlightColour = Color.White;
    public float selectedScale = SelectScaleMultiplier;
    public float normalScale = 1f;
    public float initialFontSizeNormal;
    public float initialFontSizeUnderlined;
    /// <summary>
    /// Base size for the current letter, before the 0.88 reductions that RefreshTextSize applies.
    /// </summary>
    public float fontSize;
    public bool randomLetterRotation;

    /// <summary>The object holding everything drawn (scaled by the pop-in).</summary>
    public Transform? body;

    /// <summary>The object holding both letter texts; it turns for the letter rotation.</summary>
    public Transform? letterHolder;

    /// <summary>Whether the die is part of the current trace.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>
    /// Records the labels' sizes and the highlight colour as the template built them, so it belongs
    /// on a fresh die. RefreshTextSize overwrites those label sizes; a second call would take the
    /// already reduced underlined size as the new base and shrink it again.
    /// </summary>
    public void Setup(bool randomLetterRotation)
    {
        Transform.LocalScale = Vector3.One;
        this.randomLetterRotation = randomLetterRotation;
        initialFontSizeNormal = letterContainer?.FontSize ?? DiceTemplate.LetterFontSize;
        initialFontSizeUnderlined = underlinedLetterContainer?.FontSize ?? DiceTemplate.LetterFontSize;
        defaultHighlightColour = highlightLetterImage?.Color ?? Color.White;
        fontSize = initialFontSizeNormal;
    }

    /// <summary>
    /// The cell is stored before the letter and multiplier are applied, because both setters write
    /// back to it; in the other order they would write into the previous cell. The random turn is
    /// added to the present one, so a reused die has to be set to rotation 0 beforehand, as the
    /// board does.
    /// </summary>
    public void SetVirtualLetter(VirtualLetter virtualLetter)
    {
        ArgumentNullException.ThrowIfNull(virtualLetter);
        this.virtualLetter = virtualLetter;
        gridPos = new Vector2(virtualLetter.GetX(), virtualLetter.GetY());
        SetLetter(virtualLetter.GetLetter());
        SetMultiplier(virtualLetter.GetMultiplier());
        if (multiplierText != null && currentLetterContainer != null)
        {
            multiplierText.SceneObject.Transform.SetParent(currentLetterContainer.Transform);
        }

        if (randomLetterRotation)
        {
            SetRandomRotation();
        }
    }

    public void SetLetter(string letter)
    {
        letter ??= string.Empty;
        // Depends on randomLetterRotation being set already. The list is in lower case, so "W" and
        // "w" both match, while "Qu" never does and stays in the plain label.
        bool underline = randomLetterRotation && UnderlinedLetters.Contains(letter.ToLowerInvariant());
        currentLetterContainer = underline ? underlinedLetterContainer : letterContainer;
        TextLabel? other = underline ? letterContainer : underlinedLetterContainer;
        fontSize = underline ? initialFontSizeUnderlined : initialFontSizeNormal;
        currentLetter = letter;
        if (other != null)
        {
            other.Text = string.Empty;
            other.SceneObject.SetActive(false);
        }

        if (currentLetterContainer != null)
        {
            currentLetterContainer.SceneObject.SetActive(true);
            currentLetterContainer.Text = letter;
            if (multiplierText != null)
            {
                // The multiplier follows the label in use, since the other label's object has just
                // been switched off and would hide it too.
                multiplierText.SceneObject.Transform.SetParent(currentLetterContainer.Transform);
            }
        }

        RefreshTextSize();
        virtualLetter?.SetLetter(letter);
    }

    /// <summary>
    /// Values below 2 blank the number and hide the badge, but are still stored in the cell.
    /// </summary>
    public void SetMultiplier(int multiplier)
    {
        if (multiplierText != null)
        {
            multiplierText.Text = multiplier >= 2 ? multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        }

        if (multiplierBadge != null)
        {
            multiplierBadge.Enabled = multiplier >= 2;
        }

        virtualLetter?.SetMultiplier(multiplier);
    }

    /// <summary>
    /// Puts the die at its unselected scale and derives the selected one from it: 1.25 gives
    /// 1.2875. A die that was selected therefore loses its enlargement until SetSelected runs
    /// again.
    /// </summary>
    public void SetLocalScaleAndRefresh(float size)
    {
        Transform.LocalScale = new Vector3(size, size, 2);
        selectedScale = size * SelectScaleMultiplier;
        normalScale = size;
        RefreshTextSize();

        // Smaller dice keep their multiplier readable: the badge shrinks less than the die.
        if (multiplierText != null)
        {
            // At size 1 this is 1.25 to the power 0.3, about 1.07, so the badge keeps about 86% of
            // its full size on screen while the die keeps 80%.
            float grow = size < FullDieScale ? MathF.Pow(FullDieScale / size, 0.3f) : 1f;
            Transform badge = multiplierText.Transform;
            badge.LocalScale = new Vector3(grow, grow, 1f);
            // Grown about its centre it would reach over the letter: it moves out into the corner instead.
            float corner = (DiceTemplate.MultiplierOffset + (DiceTemplate.MultiplierSize * (grow - 1f) / 2f)) * DiceTemplate.DieSize;
            badge.AnchoredPosition = new Vector2(corner, corner);
        }
    }

    /// <summary>The die scale of the largest dice (4 × 4 boards).</summary>
    private const float FullDieScale = 1.25f;

    public void RefreshTextSize()
    {
        if (letterContainer != null)
        {
            letterContainer.FontSize = fontSize;
        }

        if (underlinedLetterContainer != null)
        {
            underlinedLetterContainer.FontSize = fontSize * 0.88f;
        }

        // Two characters need more room, so this comes last to override the plain size set above.
        if (currentLetterContainer != null && string.Equals(currentLetter, "Qu", StringComparison.OrdinalIgnoreCase))
        {
            currentLetterContainer.FontSize = fontSize * 0.88f;
        }
    }

    /// <summary>The ring's colours: in the trace, a new word, a word found before.</summary>
    private static readonly Color RingSelected = Color.FromHex("#FFB02E");
    private static readonly Color RingFound = Color.FromBytes(100, 255, 100);
    private static readonly Color RingAlreadyFound = Color.FromHex("#FFD54A");

    /// <summary>
    /// SetHighlight reads this, so it must be assigned before that call.
    /// </summary>
    private Color ringColour = RingSelected;

    /// <summary>
    /// The fade is stopped before the highlight is set; a running one would overwrite the new
    /// colour on its next step.
    /// </summary>
    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        ringColour = RingSelected;
        SetScale(selected ? selectedScale : normalScale);
        StopFade();
        SetHighlight(defaultHighlightColour.WithAlpha(selected ? HIGHLIGHT_ALPHA / 255f : 0f));
    }

    /// <summary>
    /// The tint is set before the fade starts because the fade takes its starting colour from the
    /// highlight image.
    /// </summary>
    public void HighlightFound()
    {
        IsSelected = false;
        SetScale(normalScale);
        ringColour = RingFound;
        SetHighlight(Color.FromBytes(100, 255, 100, HIGHLIGHT_ALPHA));
        RestartFade();
        letterExplosion?.Play();
    }

    public void HighlightAlreadyFound()
    {
        IsSelected = false;
        SetScale(normalScale);
        ringColour = RingAlreadyFound;
        SetHighlight(Color.FromBytes(150, 120, 0, HIGHLIGHT_ALPHA));
        RestartFade();
    }

    /// <summary>The highlight's current colour (alpha 0 when none shows).</summary>
    public Color HighlightColour => highlightLetterImage?.Color ?? Color.Clear;

    public void SetRandomRotation()
    {
        int[] angles = [0, 90, 180, 270];
        RotateBy(angles[GameRandom.Shared.Range(0, angles.Length)], false);
    }

    /// <summary>
    /// Absolute turn: all three parts go to zero first, then the angle is added. RotateBy, by
    /// contrast, adds to whatever turn is there.
    /// </summary>
    public void SetRotation(float angle)
    {
        SetZ(letterHolder, 0);
        SetZ(letterImageShading?.Transform, 0);
        SetZ(highlightLetterImage?.Transform, 0);
        RotateBy(angle, true);
    }

    /// <summary>
    /// When the board turns by 90, its parent object turns by -90 and this adds 90 back, which
    /// keeps the letters upright. A random turn leaves out shading and highlight, so only the
    /// letter moves.
    /// </summary>
    public void RotateBy(float angle, bool includeShader)
    {
        AddZ(letterHolder, angle);
        if (includeShader)
        {
            RotateShadingBy(angle);
            RotateHighlightBy(angle);
        }
    }

    /// <summary>
    /// Used alone when letters are turned at random: they then turn along with the board and just
    /// the shading is held in place.
    /// </summary>
    public void RotateShadingBy(float angle) => AddZ(letterImageShading?.Transform, angle);

    public void RotateHighlightBy(float angle) => AddZ(highlightLetterImage?.Transform, angle);

    /// <summary>Turn of the letter about the view axis, in degrees.</summary>
    public float LetterRotation => letterHolder?.LocalEulerAngles.Z ?? 0f;

    /// <summary>The text holder in use: the underlined one or the plain one.</summary>
    public bool UsesUnderlinedHolder => currentLetterContainer != null && currentLetterContainer == underlinedLetterContainer;

    public string GetLetter() => virtualLetter?.GetLetter() ?? currentLetter;

    public int GetMultiplier() => virtualLetter?.GetMultiplier() ?? 0;

    public int GetX() => virtualLetter?.GetX() ?? (int)gridPos.X;

    public int GetY() => virtualLetter?.GetY() ?? (int)gridPos.Y;

    private void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, 2);

    private void SetHighlight(Color colour)
    {
        if (highlightLetterImage != null)
        {
            highlightLetterImage.Color = colour;
        }

        if (highlightRing != null)
        {
            // The ring is at full strength while the tint is at its highlight alpha, and fades with it.
            highlightRing.Color = ringColour.WithAlpha(Math.Clamp(colour.A * 255f / HIGHLIGHT_ALPHA, 0f, 1f));
        }
    }

    private void StopFade()
    {
        colorFadeTask?.Stop();
        colorFadeTask = null;
    }

    /// <summary>
    /// A destroyed or inactive die starts no fade and keeps the highlight just set until the next
    /// change.
    /// </summary>
    private void RestartFade()
    {
        StopFade();
        if (!IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            colorFadeTask = StartTask(FadeToStandard());
        }
    }

    /// <summary>
    /// Only alpha changes, as the target is the starting colour at alpha 0. SetHighlight passes
    /// each step on to the ring, so both vanish together.
    /// </summary>
    private IEnumerator FadeToStandard()
    {
        Color from = HighlightColour;
        Color to = from.WithAlpha(0f);
        float t = 0;
        while (t < 1)
        {
            yield return null;
            t += ColorFadeSpeed * Time.FixedDeltaTime;
            // Cubic ease-out, quick at first: at t = 0.5 it gives 0.875, leaving an eighth of the
            // alpha. The last step may carry t past 1, and the clamp then makes it land exactly on
            // transparent.
            float e = Math.Clamp(((t - 1) * (t - 1) * (t - 1)) + 1, 0f, 1f);
            SetHighlight(new Color(
                from.R + ((to.R - from.R) * e),
                from.G + ((to.G - from.G) * e),
                from.B + ((to.B - from.B) * e),
                from.A + ((to.A - from.A) * e)));
        }

        colorFadeTask = null;
    }

    private static void SetZ(Transform? t, float degrees)
    {
        if (t != null)
        {
            Vector3 e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
        }
    }

    private static void AddZ(Transform? t, float degrees)
    {
        if (t != null)
        {
            t.Rotate(Vector3.UnitZ, degrees, Space.Self);
        }
    }
}
