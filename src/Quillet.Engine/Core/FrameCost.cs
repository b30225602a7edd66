namespace Quillet.Engine;

/// <summary>What one frame cost, in milliseconds: update, draw and present (waiting for the screen).</summary>
public readonly record struct FrameCost(long Frame, double UpdateMs, double DrawMs, double PresentMs)
{
    public double TotalMs => UpdateMs + DrawMs + PresentMs;
}
