using System.Numerics;

namespace Quillet.Engine;

/// <summary>One line of an input script.</summary>
public readonly record struct ScriptCommand(string Verb, Vector2 Point = default, string Argument = "", float Number = 0f, int Line = 0);
