using System.Globalization;
using Cadvane.Desktop.Platform;
using Cadvane.Desktop.Probe;

// A window with a tiny world, for the desktop tests:
//   scene <png> <screenshot seconds> <quit seconds>   draws a few shapes, writes one screenshot
//   taps <notes> <first second> <spacing seconds>     a tap song on four lanes played from the keyboard
// Both print "loop updates=<n> draws=<n> seconds=<s>" and "sound <device>" at the end.
var inv = CultureInfo.InvariantCulture;
if (args.Length == 4 && args[0] == "scene")
{
    return ProbeScene.Run(args[1], double.Parse(args[2], inv), double.Parse(args[3], inv));
}

if (args.Length == 4 && args[0] == "taps")
{
    return ProbeTaps.Run(int.Parse(args[1], inv), double.Parse(args[2], inv), double.Parse(args[3], inv));
}

Console.Error.WriteLine("usage: probe scene <png> <shot-seconds> <quit-seconds> | taps <notes> <first> <spacing>");
return 2;
