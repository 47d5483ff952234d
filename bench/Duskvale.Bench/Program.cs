/*
 * Runs the benchmarks of this assembly chosen by the command-line arguments.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Duskvale.Bench.ClientDecodeBenchmark).Assembly).Run(args);
return 0;
