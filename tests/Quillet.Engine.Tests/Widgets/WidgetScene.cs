using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

/// <summary>A headless host with one canvas scene, and helpers to press and drag at canvas points.</summary>
internal sealed class WidgetScene : IDisposable
{
    public WidgetScene()
    {
        Host = new HeadlessHost();
        Host.Scenes.Register("Widgets", _ => Canvas = Canvas.Create("Canvas"));
        Host.Scenes.LoadSceneImmediately("Widgets");
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>A child of the canvas centred at canvas point (x, y) (y up, centre origin) with an image to catch the pointer.</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Canvas.SceneObject);
        obj.Transform.Place(new Vector2(0.5f, 0.5f), centre, size);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>Screen point (top-left origin, y down) of a canvas point.</summary>
    public static Vector2 Screen(float x, float y) => Geometry.CanvasToScreen(new Vector2(x, y));

    public void Press(Vector2 screen)
    {
        Host.Input.InjectPointerDown(screen);
        Host.Step();
    }

    public void Move(Vector2 screen)
    {
        Host.Input.InjectPointerMove(screen);
        Host.Step();
    }

    public void Release(Vector2 screen)
    {
        Host.Input.InjectPointerUp(screen);
        Host.Step();
    }

    /// <summary>Press, move in <paramref name="steps"/> even steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, (float)i / steps));
        }

        Release(to);
    }

    public void Dispose() => Host.Dispose();
}
