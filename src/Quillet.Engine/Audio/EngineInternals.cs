using System.Runtime.CompilerServices;

// The clip recipes and the silent playback path are checked directly by the engine's tests.
[assembly: InternalsVisibleTo("Quillet.Engine.Tests")]
