using System.Runtime.CompilerServices;

// The room server shares the wire codec with the client; its tests and benchmarks drive both.
[assembly: InternalsVisibleTo("Plinth.Rooms")]
[assembly: InternalsVisibleTo("Rooms.Tests")]
[assembly: InternalsVisibleTo("Rooms.Bench")]
