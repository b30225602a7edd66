/*
 * Builds a gallery page with one board per dice skin, in two columns and three rows, each
 * captioned with its skin's name. Seeds are fixed and differ per board, while the sizes cycle 4,
 * 5, 6, so each size appears twice.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: the six dice skins on boards of every size, letters turned at random.</summary>
public sealed class DiceGallerySection : IGallerySection
{
    public string Title => "Dice skins";

    public int Order => 47;

    public void Build(SceneObject area)
    {
        BoardSettings.BoardSize[] sizes = [BoardSettings.BoardSize.grid4x4, BoardSettings.BoardSize.grid5x5, BoardSettings.BoardSize.grid6x6];
        // Matched by index to DiceSkins.All, so both must keep the same order; a seventh skin
        // without a name here would throw.
        string[] names = ["Standard", "Night", "Metal", "Rough wood", "Space", "Swirly"];
        for (int i = 0; i < DiceSkins.All.Length; i++)
        {
            float x = i % 2 == 0 ? -250f : 250f;
            // Integer division gives each pair one row: y is 470, then -10, then -490.
            float y = 470f - (i / 2 * 480f);
            var challenge = new Challenge { seed = (31415926 + (i * 7919)).ToString(System.Globalization.CultureInfo.InvariantCulture), boardSize = sizes[i % 3] };
            PhysicalBoard board = PhysicalBoard.CreateNewPhyscialBoard(area);
            board.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y + 20), Vector2.Zero);
            board.templateOverride = new DiceTemplate(DiceSkins.All[i]);
            board.randomLetterRotation = true;
            board.Setup(challenge, null, false, true);
            // Shrinks the 1340-unit board width to about 362, within the 500 between columns and
            // 480 between rows.
            board.SetLocalScale(0.27f);
            board.touchingLettersDisabled = true;
            TextLabel label = GameUi.Text(area, names[i], names[i], FontFace.BodySemiBold, Theme.Small, Theme.TextOnDark);
            label.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y - 215), new Vector2(440, 44));
        }
    }
}
