using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Lockstep.Tests")]
[assembly: InternalsVisibleTo("Bench")]
