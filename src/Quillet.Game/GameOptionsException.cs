namespace Quillet.Game;

/// <summary>A command-line option that cannot be used; the message says why.</summary>
public sealed class GameOptionsException(string message) : Exception(message);
