namespace Cadvane.Engine.Settings;

/// <summary>
/// Cross-process advisory lock beside the settings file: a lock file held open with no sharing.
/// The operating system releases it when its holder exits, so a crashed game never leaves it stuck.
/// </summary>
internal sealed class SettingsFileLock : IDisposable
{
    private readonly FileStream m_Stream;

    private SettingsFileLock(FileStream stream)
    {
        m_Stream = stream;
    }

    /// <summary>
    /// Takes the lock, retrying while another holder has it for up to <paramref name="patience"/>.
    /// Null (with the reason) when it could not be had.
    /// </summary>
    public static SettingsFileLock? TryTake(string lockPath, TimeSpan patience, out string? problem)
    {
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        while (true)
        {
            try
            {
                problem = null;
                return new SettingsFileLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
            }
            catch (Exception ex) when (ex is DirectoryNotFoundException or UnauthorizedAccessException)
            {
                problem = $"the lock file '{lockPath}' cannot be made ({ex.Message})";
                return null;
            }
            catch (IOException ex)
            {
                if (Environment.TickCount64 >= deadline)
                {
                    problem = $"the lock file '{lockPath}' stayed held by another game ({ex.Message})";
                    return null;
                }

                Thread.Sleep(Random.Shared.Next(1, 4));
            }
        }
    }

    public void Dispose() => m_Stream.Dispose();
}
