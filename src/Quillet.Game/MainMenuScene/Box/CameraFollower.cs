using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Keeps interface drawn over a camera's picture in step with it: as the camera moves from its
/// rest position, the object moves the other way, so buttons stay on the box half they belong to.
/// </summary>
public sealed class CameraFollower : Component
{
    public Camera? target;

    private Vector3 rest;

    public override void Start()
    {
        base.Start();
        rest = Transform.LocalPosition;
        Follow();
    }

    public override void Update()
    {
        base.Update();
        Follow();
    }

    /// <summary>Places the object for the camera's current position.</summary>
    public void Follow()
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        Vector3 camera = target.Transform.Position;
        Transform.LocalPosition = rest - new Vector3(camera.X * target.Zoom, camera.Y * target.Zoom, 0f);
    }
}
