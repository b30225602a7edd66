using BenchmarkDotNet.Running;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Solver*'.
BenchmarkSwitcher.FromAssembly(typeof(Quillet.Benchmarks.BenchmarkAssembly).Assembly).Run(args);
