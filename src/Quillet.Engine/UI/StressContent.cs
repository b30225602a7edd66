using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A frame-cost probe: a canvas of dice-like tiles, each a rounded image with a letter and a small
/// score label, all moving every frame. Used by the frame benchmark and the "Stress" scene.
/// </summary>
public static class StressContent
{
    /// <summary>Builds <paramref name="tiles"/> moving tiles (each three objects: tile, letter, score) under a new canvas.</summary>
    public static Canvas Build(int tiles)
    {
        Canvas canvas = Canvas.Create("StressCanvas");
        Image table = UIFactory.Panel(canvas.SceneObject, "Table", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight), Theme.Table);
        table.RaycastTarget = false;
        const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        int columns = (int)MathF.Ceiling(MathF.Sqrt(tiles * Geometry.CanvasWidth / Geometry.CanvasHeight));
        float pitch = Geometry.CanvasWidth / columns;
        for (int i = 0; i < tiles; i++)
        {
            int x = i % columns;
            int y = i / columns;
            Vector2 home = new((-Geometry.CanvasWidth / 2f) + (pitch * (x + 0.5f)), (Geometry.CanvasHeight / 2f) - (pitch * (y + 0.5f)));
            Image tile = UIFactory.Panel(canvas.SceneObject, "Tile " + i, home, new Vector2(pitch * 0.86f, pitch * 0.86f), Theme.DiceFace, pitch * 0.16f);
            tile.ShadowColor = Color.FromHex("#B9AE98");
            tile.ShadowOffset = new Vector2(0f, -pitch * 0.05f);
            UIFactory.Text(tile.SceneObject, "Letter", Letters[i % Letters.Length].ToString(), Vector2.Zero, new Vector2(pitch * 0.8f, pitch * 0.8f), pitch * 0.5f, Theme.Ink, FontFace.Display);
            TextLabel score = UIFactory.Text(tile.SceneObject, "Score", ((i % 3) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(pitch * 0.28f, pitch * 0.28f), new Vector2(pitch * 0.3f, pitch * 0.3f), MathF.Max(Theme.Smallest, pitch * 0.18f), Theme.Amber, FontFace.BodyBold);
            score.Wrap = false;
            Wobble wobble = tile.SceneObject.AddComponent<Wobble>();
            wobble.Home = home;
            wobble.Phase = i * 0.37f;
        }

        return canvas;
    }
}
