namespace Quillet.Engine;

/// <summary>The window host could not open a window (no display); the message says what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
