using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Lockstep.Tests")]
[assembly: InternalsVisibleTo("Bench")]

// Rules tests set a scene up on the session's own frame between ticks (SessionBase.Verified).
[assembly: InternalsVisibleTo("Simulation.Tests")]

// The relay's match tests damage one peer's own verified frame to show a desync is reported; the match view's
// tests set a frame up between view ticks, as the rules tests do.
[assembly: InternalsVisibleTo("Game.Tests")]
