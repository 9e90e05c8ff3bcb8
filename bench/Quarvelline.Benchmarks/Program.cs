/*
 * Sends the two audio tools their remaining arguments and returns their exit code; anything else
 * goes to the benchmark runner.
 */
using BenchmarkDotNet.Running;
using Quarvelline.Benchmarks.Audio;

if (args.Length > 0 && args[0] == "--check-audio") return AudioCheck.Run(args[1..]);
if (args.Length > 0 && args[0] == "--render-audio") return AudioRender.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
