namespace Cadvane.Engine.Tests.Audio;

/// <summary>A theory about Unix file types (pipes, devices), skipped where they do not exist.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "needs Unix file types";
        }
    }
}
