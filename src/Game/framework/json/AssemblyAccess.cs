using System.Runtime.CompilerServices;

// The tests compare the plain parser with the library path, and the benchmark times both.
[assembly: InternalsVisibleTo("Crusher.Game.Tests")]
[assembly: InternalsVisibleTo("Crusher.Bench")]
