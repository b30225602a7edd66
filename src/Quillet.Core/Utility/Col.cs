using System.Numerics;

namespace Quillet.Core;

/// <summary>An optional colour (red, green, blue, alpha from 0 to 1); an absent one means the default.</summary>
public sealed class Col
{
    public Vector4 c;

    public Col(Vector4 colour) => c = colour;

    public Col(float r, float g, float b, float a) => c = new Vector4(r, g, b, a);

    public float r => c.X;

    public float g => c.Y;

    public float b => c.Z;

    public float a => c.W;
}
