using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine;

/// <summary>Walks the scene for drawing: cameras in depth order, then canvases; parents before children.</summary>
internal sealed class SceneRenderer(RaylibRenderContext context)
{
    private readonly List<Camera> cameras = [];

    public int GraphicsDrawn { get; private set; }

    public void Draw(GameHost host)
    {
        GraphicsDrawn = 0;
        cameras.Clear();
        foreach (SceneObject obj in host.Scenes.ActiveObjectsInOrder())
        {
            foreach (Component c in obj.Components)
            {
                if (c is Camera { Enabled: true } camera)
                {
                    cameras.Add(camera);
                }
            }
        }

        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (Camera camera in cameras)
        {
            Vector3 p = camera.Transform.Position;
            context.UseCamera(new Vector2(p.X, p.Y), camera.Zoom);
            if (camera.ClearColor is Color clear)
            {
                context.Matrix = Matrix4x4.Identity;
                context.GroupAlpha = 1f;
                float halfW = Geometry.CanvasWidth / 2f / camera.Zoom;
                float halfH = Geometry.CanvasHeight / 2f / camera.Zoom;
                context.Matrix = Matrix4x4.CreateTranslation(p.X, p.Y, 0f);
                context.FillRect(new Rect(-halfW, -halfH, halfW * 2f, halfH * 2f), clear);
            }

            foreach (Scene scene in host.Scenes.UpdatingScenes())
            {
                foreach (SceneObject root in scene.RootObjects)
                {
                    if (root.GetComponent<Canvas>() == null)
                    {
                        DrawTree(root, Matrix4x4.Identity, 1f, camera);
                    }
                }
            }
        }

        context.UseCanvas();
        foreach (Canvas canvas in EventSystem.Canvases(host))
        {
            DrawTree(canvas.SceneObject, Matrix4x4.Identity, 1f, null);
        }
    }

    /// <summary>
    /// Only the engine calls the backend, so graphics of other assemblies draw through the context
    /// alone; of the engine's own, images and text are known to.
    /// </summary>
    private static bool MayUseBackend(Graphic graphic) =>
        graphic is not Image and not TextGraphic && graphic.GetType().Assembly == typeof(Graphic).Assembly;

    private void DrawTree(SceneObject obj, Matrix4x4 parent, float alpha, Camera? camera)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (camera != null && obj.GetComponent<Canvas>() != null)
        {
            return;
        }

        Matrix4x4 matrix = obj.Transform.LocalMatrix * parent;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        context.Matrix = matrix;
        context.GroupAlpha = alpha;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IRenderHook hook && components[i].Enabled)
            {
                // A hook may draw or change state with the backend itself: what is batched goes first.
                context.Flush();
                hook.BeforeRender(context);
            }
        }

        bool drawsLayer = camera == null || camera.Draws(obj.Layer);
        for (int i = 0; i < components.Count; i++)
        {
            if (drawsLayer && components[i] is Graphic { Enabled: true } graphic)
            {
                context.Matrix = matrix;
                context.GroupAlpha = alpha;
                if (MayUseBackend(graphic))
                {
                    // It may draw with the backend directly; what is batched must come first.
                    context.Flush();
                }

                graphic.Draw(context);
                GraphicsDrawn++;
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(children[i].SceneObject, matrix, alpha, camera);
        }

        context.Matrix = matrix;
        context.GroupAlpha = alpha;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is IRenderHook hook && components[i].Enabled)
            {
                context.Flush();
                hook.AfterRender(context);
            }
        }
    }
}
