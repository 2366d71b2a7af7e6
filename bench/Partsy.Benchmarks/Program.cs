/*
 * Runs whichever benchmarks of this assembly the command-line arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Partsy.Benchmarks.FrameBenchmarks).Assembly).Run(args);
