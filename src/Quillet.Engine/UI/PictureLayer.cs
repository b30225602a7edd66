namespace Quillet.Engine.UI;

/// <summary>
/// Draws its object's subtree into a picture first and then shows that picture at
/// <see cref="Alpha"/>, so overlapping children fade as one flat layer (a canvas-group fade shows
/// every overlap). What the subtree draws outside the object's rectangle is not shown. Where no
/// pictures can be made the subtree draws directly, unfaded.
/// </summary>
public sealed class PictureLayer : Component, IRenderHook
{
    private RenderPicture? picture;
    private bool drawing;
    private float alpha = 1f;

    /// <summary>Opacity of the whole layer.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when the last frame went through a picture.</summary>
    public bool UsedPicture { get; private set; }

    public void BeforeRender(RenderContext context)
    {
        drawing = false;
        UsedPicture = false;
        if (!context.SupportsPictures)
        {
            return;
        }

        (int w, int h) = context.TargetSize;
        if (picture is not { IsDisposed: false } || picture.Width != w || picture.Height != h)
        {
            picture?.Dispose();
            picture = context.CreatePicture(w, h);
        }

        drawing = picture != null && context.BeginPicture(picture, Color.Clear);
    }

    public void AfterRender(RenderContext context)
    {
        if (!drawing || picture == null)
        {
            return;
        }

        drawing = false;
        context.EndPicture();
        UsedPicture = true;
        float a = alpha;
        if (a > 0f)
        {
            context.DrawPicture(picture, Transform.LocalRect, Color.White.WithAlpha(a), screenMapped: true);
        }
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    public override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    private void Release()
    {
        picture?.Dispose();
        picture = null;
    }
}
