using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The surface of a tile's face: a top-to-bottom gradient with a rim line.</summary>
public sealed record TileMaterial(Color Top, Color Bottom, Color Rim)
{
    public static readonly TileMaterial Content = new(Theme.Cream, Theme.CreamShade, Theme.WalnutRim);
    public static readonly TileMaterial Accent = new(Color.FromHex("#FDB942"), Theme.Amber, Theme.AmberDark);
    public static readonly TileMaterial Blank = new(Theme.WalnutLight, Theme.Walnut, Theme.WalnutDark);
    public static readonly TileMaterial Disabled = new(Color.FromHex("#5A6378"), Color.FromHex("#454C5E"), Color.FromHex("#2E3442"));

    /// <summary>Paints <paramref name="image"/> with this surface, keeping its alpha.</summary>
    public void ApplyTo(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var alpha = image.Alpha;
        image.Color = Top.WithAlpha(alpha);
        image.GradientBottom = Bottom;
        image.OutlineColor = Rim;
        if (image.OutlineWidth <= 0f)
        {
            image.OutlineWidth = 4f;
        }
    }
}
