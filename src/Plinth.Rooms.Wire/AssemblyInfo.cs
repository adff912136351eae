using System.Runtime.CompilerServices;

// The room client (in the engine) and the room server share the wire codec; their tests and benchmarks drive both.
[assembly: InternalsVisibleTo("Plinth")]
[assembly: InternalsVisibleTo("Plinth.Rooms")]
[assembly: InternalsVisibleTo("Rooms.Tests")]
[assembly: InternalsVisibleTo("Rooms.Bench")]
