using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// What the box gives one submenu: its screen (shown and hidden by the menu view), the cream card
/// in the felt tray where the submenu lays out its controls, the title, the back button and the back
/// areas around the tray.
/// </summary>
public sealed class SubmenuScreen
{
    /// <summary>The card's size in canvas units; the card's children are placed from its centre.</summary>
    public static readonly Vector2 CardSize = new(840f, 1240f);

    public SubmenuScreen(SceneObject root, SceneObject card, TextLabel title, Button backButton, IReadOnlyList<Button> backAreas)
    {
        Root = root;
        Card = card;
        Title = title;
        BackButton = backButton;
        BackAreas = backAreas;
    }

    /// <summary>The screen; the view activates it at the mid-point of the fade that opens it.</summary>
    public SceneObject Root { get; }

    /// <summary>The cream card the submenu's controls go on.</summary>
    public SceneObject Card { get; }

    public TextLabel Title { get; }

    /// <summary>The back button; the view sets its listener.</summary>
    public Button BackButton { get; }

    /// <summary>The areas around the tray that also lead back.</summary>
    public IReadOnlyList<Button> BackAreas { get; }

    /// <summary>Adds the submenu's component on <see cref="Root"/> with its back button, back areas and top object.</summary>
    public T Attach<T>()
        where T : MainSubmenu, new()
    {
        T menu = Root.AddComponent<T>();
        menu.backButton = BackButton;
        menu.backAreas = [.. BackAreas];
        menu.topMenu = Root;
        return menu;
    }
}
