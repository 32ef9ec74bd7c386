namespace Cadvane.Desktop;

/// <summary>Command-line entry point. The window and the game scenes are not wired up yet.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Cadvane: the desktop window is not built yet; nothing to play.");
        return 0;
    }
}
