using System.Runtime.CompilerServices;

// The physics and bot tests drive frames directly (assets, system list, block comparison) until a session runs them.
[assembly: InternalsVisibleTo("Lockstep.Tests")]
