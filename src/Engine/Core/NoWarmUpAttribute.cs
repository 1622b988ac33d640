namespace Framebeat.Engine;

/// <summary>
/// Code that <see cref="CodeWarmUp"/> leaves to be compiled on its first call: start-up, saving and other code no
/// timed path calls, whose compiling would also load libraries (cryptography, compression, process control) that a
/// run that never calls it does not need in memory.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class NoWarmUpAttribute : Attribute;
