namespace Cadvane.Bench.Fuzz;

/// <summary>A chart file the fuzz starts from: the name that picks its reader, and its bytes.</summary>
internal sealed record FuzzSeed(string Name, byte[] Bytes);
