/*
 * Runs the audio benchmark named by the first argument, or the whole set without one, after making
 * sure the sound server is up. An unknown name prints the usage and exits with 2.
 */
using PemiLumo.Audio.Bench;
using PemiLumo.Engine.Tests.Audio;

// Audio benchmarks on the project's sound server. Usage: Audio.Bench [stream|effect|decode|capture MINUTES|all]
string what = args.Length > 0 ? args[0] : "all";
SoundServer.EnsureRunning();
var report = Console.Out;
switch (what)
{
    case "capture":
        // The invariant culture reads "0.5" as half a minute under any locale.
        CaptureBench.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30, report);
        break;
    case "stream":
        LatencyBench.Streamed(report);
        break;
    case "effect":
        LatencyBench.Effect(report);
        break;
    case "decode":
        DecodeBench.Run(report);
        break;
    case "all":
        LatencyBench.Effect(report);
        LatencyBench.Streamed(report);
        DecodeBench.Run(report);
        CaptureBench.Run(1, report);
        break;
    default:
        Console.Error.WriteLine("usage: Audio.Bench [stream|effect|decode|capture MINUTES|all]");
        return 2;
}
return 0;
