/*
 * Runs those benchmarks of this assembly that the arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quillmarsh.Bench.FrameBench).Assembly).Run(args);
