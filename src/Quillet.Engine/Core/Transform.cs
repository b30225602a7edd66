using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy. Every transform is
/// also a layout rectangle: <see cref="Size"/> (or stretch anchors) gives the rectangle that images,
/// text and hit tests use, placed around <see cref="Pivot"/>. World units are y-up; on the canvas one
/// unit is one canvas pixel and the canvas centre is the origin.
/// </summary>
public sealed class Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private readonly List<Transform> children = [];
    private Vector2 anchoredPosition;
    private float localZ;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector2 sizeDelta;
    private Vector2 anchorMin = Half;
    private Vector2 anchorMax = Half;
    private Vector2 pivot = Half;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    /// <summary>Offset of the pivot from the anchor reference point in the parent's rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            Touch();
            anchoredPosition = value;
        }
    }

    /// <summary>Position relative to the parent's pivot.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Vector2 reference = AnchorReference();
            return new Vector3(reference.X + anchoredPosition.X, reference.Y + anchoredPosition.Y, localZ);
        }

        set
        {
            Touch();
            Vector2 reference = AnchorReference();
            anchoredPosition = new Vector2(value.X - reference.X, value.Y - reference.Y);
            localZ = value.Z;
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Touch();
            localRotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Rotation as angles in degrees, applied about z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            Touch();
            localScale = value;
        }
    }

    /// <summary>
    /// A display-only scale on top of <see cref="LocalScale"/> (button press feedback), so that the
    /// press never fights tweens of the scale itself.
    /// </summary>
    public float DisplayScale { get; set; } = 1f;

    /// <summary>Size added to the anchored span of the parent; equals the size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Touch();
            sizeDelta = value;
        }
    }

    /// <summary>Width and height of the rectangle. Setting it keeps the anchors and adjusts <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 span = ParentSpan();
            return new Vector2((span.X * (anchorMax.X - anchorMin.X)) + sizeDelta.X, (span.Y * (anchorMax.Y - anchorMin.Y)) + sizeDelta.Y);
        }

        set
        {
            Vector2 span = ParentSpan();
            SizeDelta = new Vector2(value.X - (span.X * (anchorMax.X - anchorMin.X)), value.Y - (span.Y * (anchorMax.Y - anchorMin.Y)));
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Touch();
            anchorMin = value;
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Touch();
            anchorMax = value;
        }
    }

    /// <summary>Point of the rectangle (0..1 each way) that sits at the position and that rotation turns about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Touch();
            pivot = value;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets both anchors to one point and the size, the usual fixed-size placement.</summary>
    public Transform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        Pivot = pivot ?? Half;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches over the parent's rectangle, inset by the given margins.</summary>
    public Transform Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The local transform as a matrix (row vectors: v × M).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            Vector3 scale = localScale * DisplayScale;
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);
        }
    }

    /// <summary>Local to world.</summary>
    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>The object's forward direction (+z turned by the world rotation).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Product of the scales up the tree (the usual "lossy" world scale).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis == Vector3.Zero)
        {
            return;
        }

        Quaternion delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (space == Space.Self)
        {
            LocalRotation = Quaternion.Concatenate(delta, localRotation);
        }
        else
        {
            Quaternion world = Quaternion.Concatenate(Rotation, delta);
            Rotation = world;
        }
    }

    /// <summary>Turns by Euler angles (z, then x, then y) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(FromEuler(eulerDegrees), localRotation);

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Moves under <paramref name="parent"/> (null: a root of the object's scene), last among its
    /// siblings. With <paramref name="keepWorldPosition"/> the world position is kept, otherwise the
    /// local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        Touch();
        if (parent == this || (parent != null && parent.IsChildOf(this)))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of itself or of its own descendant.");
        }

        if (parent != null && parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot be put under the destroyed object '{parent.SceneObject.Name}'.");
        }

        Vector3 world = Position;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Detach();
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (keepWorldPosition)
        {
            Position = world;
        }

        SceneObject.NotifyActiveChanged(wasActive);
    }

    /// <summary>True when this is <paramref name="ancestor"/> or lies under it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? -1;

    /// <summary>Moves among the siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        Touch();
        if (Parent == null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path "a/b" walks direct children step by step.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    internal void Detach()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
    }

    internal void ClearChildren() => children.Clear();

    private Vector2 ParentSpan() => Parent == null ? Vector2.Zero : Parent.Size;

    private Vector2 AnchorReference()
    {
        if (Parent == null)
        {
            return Vector2.Zero;
        }

        Rect parentRect = Parent.LocalRect;
        float x = parentRect.X + (parentRect.Width * (anchorMin.X + ((anchorMax.X - anchorMin.X) * pivot.X)));
        float y = parentRect.Y + (parentRect.Height * (anchorMin.Y + ((anchorMax.Y - anchorMin.Y) * pivot.Y)));
        return new Vector2(x, y);
    }

    private void Touch() => EngineThread.Check(SceneObject.Host, "Transform");

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);

        // z first, then x, then y.
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);

        // For v' = v × M with M = Rz·Rx·Ry: M32 = -sin(x).
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y;
        float z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = 0f;
            z = MathF.Atan2(-m.M21, m.M11);
        }

        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
