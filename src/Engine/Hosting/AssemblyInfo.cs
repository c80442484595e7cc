using System.Runtime.CompilerServices;

// Tests reach the engine's reset and bookkeeping hooks.
[assembly: InternalsVisibleTo("Engine.Tests")]
