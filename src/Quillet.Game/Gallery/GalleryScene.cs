using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The "Gallery" scene: every section of the engine and game on its own page.</summary>
public sealed class GalleryScene : ISceneBuilder
{
    /// <summary>Render layer of the table behind the pages.</summary>
    public const string BackgroundLayer = "Background";

    /// <summary>Environment variable naming the page to open first.</summary>
    public const string StartPageVariable = "QUILLET_GALLERY_PAGE";

    public string Name => "Gallery";

    /// <summary>Every gallery section of the engine and game assemblies, in page order.</summary>
    public static List<IGallerySection> Sections() =>
        Discovery.CreateAll<IGallerySection>(typeof(IGallerySection).Assembly)
            .Concat(Discovery.CreateAll<IGallerySection>(typeof(GalleryScene).Assembly))
            .OrderBy(s => s.Order)
            .ThenBy(s => s.Title, StringComparer.Ordinal)
            .ToList();

    public void Build(Scene scene)
    {
        // The table is world art behind everything, so world pages can draw between it and the interface.
        SceneObject background = new("Background");
        Camera backCamera = new SceneObject("Background Camera", background).AddComponent<Camera>();
        backCamera.Depth = -10;
        backCamera.CullingLayers = [BackgroundLayer];
        Image table = new SceneObject("Table", background).AddComponent<Image>();
        table.Transform.Size = new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight);
        table.SceneObject.Layer = BackgroundLayer;
        table.Painter = new VignettePainter();

        Canvas canvas = Canvas.Create("GalleryCanvas");
        SceneObject root = canvas.SceneObject;

        UIFactory.Text(root, "Heading", "Quillet", new Vector2(0f, 860f), new Vector2(1000f, 110f), Theme.Title, Theme.Amber, FontFace.Display);
        TextLabel title = UIFactory.Text(root, "SectionTitle", string.Empty, new Vector2(0f, 765f), new Vector2(1000f, 70f), Theme.Header, Theme.TextOnDark, FontFace.BodyBold);
        TextLabel counter = UIFactory.Text(root, "PageCounter", string.Empty, new Vector2(0f, -870f), new Vector2(300f, 60f), Theme.Small, Theme.MutedText);

        List<IGallerySection> sections = Sections();
        List<SceneObject> pages = [];
        foreach (IGallerySection section in sections)
        {
            SceneObject page = UIFactory.Box(root, "Page " + section.Title, new Vector2(0f, -20f), new Vector2(1000f, 1460f));
            section.Build(page);
            page.SetActive(false);
            pages.Add(page);
        }

        GalleryController controller = root.AddComponent<GalleryController>();
        controller.Setup(pages, sections.Select(s => s.Title).ToList(), title, counter);

        // QUILLET_GALLERY_PAGE opens a page by its title (screenshots and scripted runs of one page).
        int wanted = sections.FindIndex(s => s.Title == Environment.GetEnvironmentVariable(StartPageVariable));
        if (wanted > 0)
        {
            controller.Show(wanted);
        }
        UIFactory.Button(root, "Previous", "‹ Prev", new Vector2(-330f, -870f), new Vector2(300f, 110f), Theme.WalnutLight, Theme.TextOnDark, controller.Previous);
        UIFactory.Button(root, "Next", "Next ›", new Vector2(330f, -870f), new Vector2(300f, 110f), Theme.Amber, Theme.Ink, controller.Next);
    }
}
