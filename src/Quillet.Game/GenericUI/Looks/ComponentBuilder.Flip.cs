/*
 * Assembles the tile-shaped controls: two kinds of flip tile, a paged picker and toggle buttons.
 * The flip tiles and the picker get their bodies from TileBodies and a front from Face, and their
 * component is given both the content and the blank material to work with. Toggle buttons instead
 * hold two complete looks, one released and one pressed. Font sizes are capped by a share of the
 * tile's height, so labels shrink on low tiles.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

public static partial class ComponentBuilder
{
    /// <summary>A flip tile with two labelled faces, initialised on its blank face.</summary>
    public static MultiFlipButton MultiFlipButton(SceneObject parent, string name, Vector2 position, Vector2 size,
        string label1, string label2, TileMaterial? content = null)
    {
        var root = UIFactory.Box(parent, name, position, size);
        var radius = TileRadius(size);
        var meshes = TileBodies(root, size, radius);
        var material = content ?? TileMaterial.Content;
        // The front starts in the blank material, to agree with the blank starting face; the
        // content material is only stored on the component here. Without a content argument that
        // is TileMaterial.Content.
        var front = Face(root, "item_front", size, radius, TileMaterial.Blank);
        var fontSize = MathF.Min(Theme.ButtonText, size.Y * 0.42f);
        var flip = root.AddComponent<MultiFlipButton>();
        flip.meshParent = meshes;
        flip.front = front.SceneObject;
        flip.contentMaterial = material;
        flip.blankMaterial = TileMaterial.Blank;
        // Both buttons are children of the one front object, so they turn with it and share its
        // place.
        flip.button1 = HitButton(front.SceneObject, "Button1", label1, fontSize, Theme.Ink);
        flip.button2 = HitButton(front.SceneObject, "Button2", label2, fontSize, Theme.Ink);
        flip.Initialise();
        return flip;
    }

    /// <summary>A tile that turns edge-on when hidden; starts shown.</summary>
    public static RotateFlipButton RotateFlipButton(SceneObject parent, string name, Vector2 position, Vector2 size, string label)
    {
        var root = UIFactory.Box(parent, name, position, size);
        var radius = TileRadius(size);
        var meshes = TileBodies(root, size, radius);
        // Starts in the content material because this tile begins shown, unlike the blank start of
        // the two-faced tile.
        var front = Face(root, "item_front", size, radius, TileMaterial.Content);
        var flip = root.AddComponent<RotateFlipButton>();
        flip.meshes = meshes;
        flip.front = front.SceneObject;
        flip.contentMaterial = TileMaterial.Content;
        flip.blankMaterial = TileMaterial.Blank;
        flip.button = HitButton(front.SceneObject, "Button", label, MathF.Min(Theme.ButtonText, size.Y * 0.42f), Theme.Ink);
        return flip;
    }

    /// <summary>A paged picker: a tile showing the current option between two arrow buttons.</summary>
    public static SimpleRotationItem SimpleRotationItem(SceneObject parent, string name, Vector2 position, Vector2 tileSize)
    {
        var root = UIFactory.Box(parent, name, position, new Vector2(tileSize.X + 260f, tileSize.Y));
        var radius = TileRadius(tileSize);
        // The bodies, face and animator live under their own box, apart from the arrows on the
        // root, so work on the mesh leaves the arrows alone.
        var mesh = UIFactory.Box(root, "Mesh", Vector2.Zero, tileSize);
        TileBodies(mesh, tileSize, radius);
        var face = Face(mesh, "item_front", tileSize, radius, TileMaterial.Content);
        var text = UIFactory.Text(face.SceneObject, "MainText", string.Empty, Vector2.Zero, tileSize, MathF.Min(Theme.Header, tileSize.Y * 0.5f), Theme.Ink, Theme.DisplayFont);
        var animator = mesh.AddComponent<Animator>();
        animator.ControllerName = "SimpleRotationItem";
        const float half = 0.12f;
        animator.AddState("idle", 1f, null, loop: true);
        // A swap is two half turns. As n goes from 0 to 1, the start state turns the face from 0
        // to 90 degrees; the end state takes over at -90 and turns it to 0. The jump from 90 to
        // -90 happens while the face is edge-on and cannot be seen, which is also the moment to
        // change the text. The prev states mirror the signs, so the face turns the other way.
        animator.AddState("swap_next_start", half, n => face.Transform.LocalEulerAngles = new Vector3(90f * n, 0f, 0f));
        animator.AddState("swap_next_end", half, n => face.Transform.LocalEulerAngles = new Vector3(-90f * (1f - n), 0f, 0f));
        animator.AddState("swap_prev_start", half, n => face.Transform.LocalEulerAngles = new Vector3(-90f * n, 0f, 0f));
        animator.AddState("swap_prev_end", half, n => face.Transform.LocalEulerAngles = new Vector3(90f * (1f - n), 0f, 0f));
        animator.DefaultState = "idle";

        var item = root.AddComponent<SimpleRotationItem>();
        item.mesh = mesh;
        item.mainText = text;
        item.frontPanels = [face];
        item.contentMaterial = TileMaterial.Content;
        item.blankMaterial = TileMaterial.Blank;
        // Arrows are centred 80 beyond the tile's edges. For a tile 400 wide they sit at -280 and
        // 280, and being 110 wide they leave a gap of 25.
        item.prevButton = ArrowButton(root, "Prev", "‹", new Vector2(-(tileSize.X / 2f) - 80f, 0f));
        item.nextButton = ArrowButton(root, "Next", "›", new Vector2((tileSize.X / 2f) + 80f, 0f));
        item.Setup();
        return item;
    }

    /// <summary>A tile button with a released and a pressed look.</summary>
    public static T ToggleButton<T>(SceneObject parent, string name, Vector2 position, Vector2 size, string label)
        where T : ToggleButton, new()
    {
        var root = UIFactory.Box(parent, name, position, size);
        var radius = TileRadius(size);
        var toggle = root.AddComponent<T>();
        if (toggle is HighlightToggleButton highlighted)
        {
            // The glow surrounds face and body together. The body hangs lower by the tile depth,
            // so the glow is taller by that depth and shifted down by half of it, leaving a rim of
            // 14 on each side.
            var glow = UIFactory.Panel(root, "Highlight", new Vector2(0f, -Theme.TileDepth / 2f), size + new Vector2(28f, 28f + Theme.TileDepth), Theme.Amber.WithAlpha(0.55f), radius + 10f);
            glow.RaycastTarget = false;
            glow.SceneObject.AddComponent<PulseEffect>().target = glow;
            // Starts inactive, so the glow appears once ShowHighlight is called.
            glow.SceneObject.SetActive(false);
            highlighted.highlightObject = glow.SceneObject;
        }

        toggle.up = ToggleLook(root, "Up", size, radius, label, pressed: false);
        toggle.down = ToggleLook(root, "Down", size, radius, label, pressed: true);
        return toggle;
    }

    /// <summary>
    /// Builds one complete look with its own button. The body stays in place in both looks and just
    /// the face moves, which is what makes the tile seem pushed in.
    /// </summary>
    private static Button ToggleLook(SceneObject parent, string name, Vector2 size, float radius, string label, bool pressed)
    {
        var obj = UIFactory.Box(parent, name, Vector2.Zero, size);
        var body = UIFactory.Panel(obj, "Body", new Vector2(0f, -Theme.TileDepth), size, Theme.WalnutDark, radius);
        body.RaycastTarget = false;
        // A pressed face sinks by 0.7 of the tile depth, so 0.3 of the depth still shows as an
        // edge below it.
        var sink = pressed ? -Theme.TileDepth * 0.7f : 0f;
        var face = UIFactory.Panel(obj, "Face", new Vector2(0f, sink), size, Color.White, radius);
        (pressed ? TileMaterial.Accent : TileMaterial.Content).ApplyTo(face);
        var button = obj.AddComponent<Button>();
        // The button sits on the container, which has no graphic of its own, so it must be told to
        // use the face.
        button.TargetGraphic = face;
        var text = UIFactory.Text(face.SceneObject, "Label", label, Vector2.Zero, size, MathF.Min(Theme.ButtonText, size.Y * 0.4f), Theme.Ink, Theme.BodyStrongFont);
        text.Wrap = false;
        return button;
    }

    /// <summary>
    /// Makes a picker arrow from a standard button, then enlarges its glyph through the label found
    /// among the children; with no label the button is returned as it came.
    /// </summary>
    private static Button ArrowButton(SceneObject parent, string name, string glyph, Vector2 position)
    {
        var button = UIFactory.Button(parent, name, glyph, position, new Vector2(110f, 110f), Theme.WalnutLight, Theme.TextOnDark);
        var label = button.SceneObject.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            label.FontSize = Theme.Header;
            label.Font = Theme.DisplayFont;
        }

        return button;
    }
}
