using System.Globalization;
using Cadvane.Desktop.Platform;
using Cadvane.Desktop.Probe;

// A window with a tiny world, for the desktop tests:
//   scene <png> <screenshot seconds> <quit seconds>   draws a few shapes, writes one screenshot
//   taps <notes> <first second> <spacing seconds> [silent]   a tap song on four lanes played from the keyboard
// Both print "loop updates=<n> draws=<n> seconds=<s>" and "sound <device>" at the end.
var inv = CultureInfo.InvariantCulture;
if (args.Length == 4 && args[0] == "scene")
{
    return ProbeScene.Run(args[1], double.Parse(args[2], inv), double.Parse(args[3], inv));
}

if (args.Length is 4 or 5 && args[0] == "taps")
{
    var sound = args.Length == 4 || args[4] != "silent";
    return ProbeTaps.Run(int.Parse(args[1], inv), double.Parse(args[2], inv), double.Parse(args[3], inv), sound);
}

if (args.Length == 2 && args[0] == "steps")
{
    return ProbeSteps.Run(double.Parse(args[1], inv));
}

Console.Error.WriteLine("usage: probe scene <png> <shot-seconds> <quit-seconds> | taps <notes> <first> <spacing> [silent]");
return 2;
