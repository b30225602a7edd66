using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine;

/// <summary>
/// Walks the scene for drawing: one pass per camera in depth order (its layers' objects and the
/// canvases bound to it, in hierarchy order, through its projection), then the screen canvases;
/// parents before children.
/// </summary>
internal sealed class SceneRenderer(RenderContext context)
{
    private readonly List<Camera> cameras = [];

    public int GraphicsDrawn { get; private set; }

    public void Draw(GameHost host)
    {
        GraphicsDrawn = 0;
        Camera.InDrawOrder(host, cameras);
        foreach (Camera camera in cameras)
        {
            CameraProjection projection = camera.Projection;
            if (camera.ClearColor is Color clear)
            {
                // The viewport is filled on the screen, so a rolled camera leaves no corners.
                context.UseProjection(CameraProjection.Screen);
                context.Matrix = Matrix4x4.Identity;
                context.GroupAlpha = 1f;
                Rect v = projection.Viewport;
                context.FillRect(new Rect(v.X - (Geometry.CanvasWidth / 2f), (Geometry.CanvasHeight / 2f) - v.YMax, v.Width, v.Height), clear);
            }

            context.UseProjection(projection);
            foreach (Scene scene in host.Scenes.UpdatingScenes())
            {
                foreach (SceneObject root in scene.RootObjects)
                {
                    if (root.GetComponent<Canvas>() is not { Camera: null })
                    {
                        DrawTree(root, Matrix4x4.Identity, 1f, camera, false);
                    }
                }
            }
        }

        context.UseProjection(CameraProjection.Screen);
        foreach (Canvas canvas in EventSystem.Canvases(host))
        {
            DrawTree(canvas.SceneObject, Matrix4x4.Identity, 1f, null, false);
        }
    }

    /// <summary>
    /// Only the engine calls the backend, so graphics of other assemblies draw through the context
    /// alone; of the engine's own, images and text are known to.
    /// </summary>
    private static bool MayUseBackend(Graphic graphic) =>
        graphic is not Image and not TextGraphic && graphic.GetType().Assembly == typeof(Graphic).Assembly;

    /// <param name="inCanvas">Inside a canvas bound to <paramref name="camera"/>: drawn whole, whatever its layers.</param>
    private void DrawTree(SceneObject obj, Matrix4x4 parent, float alpha, Camera? camera, bool inCanvas)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (camera != null && !inCanvas && obj.GetComponent<Canvas>() is Canvas canvas)
        {
            // A camera's pass draws only the canvases bound to it.
            if (!canvas.Enabled || canvas.Camera != camera)
            {
                return;
            }

            inCanvas = true;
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

        bool drawsLayer = camera == null || inCanvas || camera.Draws(obj.Layer);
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
            DrawTree(children[i].SceneObject, matrix, alpha, camera, inCanvas);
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
