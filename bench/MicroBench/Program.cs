using BenchmarkDotNet.Running;
using Fireworks.MicroBench;

// With no arguments every benchmark runs; BenchmarkDotNet's own options (--filter '*Splat*', --list flat) pass through.
BenchmarkSwitcher.FromAssembly(typeof(MicroConfig).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args, new MicroConfig());
