using Cadvane.Desktop.Cli;

namespace Cadvane.Desktop;

/// <summary>The desktop program: the game in a window, or what the command line asks for (see --help).</summary>
public static class Program
{
    public static int Main(string[] args) =>
        CadvaneCommand.Run(args, DesktopGame.Shipped(), Console.Out, Console.Error);
}
