using Cadvane.Engine.Audio;

namespace Cadvane.Testing;

/// <summary>The test games' sound card: a manual device fed the buffers real time has brought due.</summary>
public static class DeviceSteps
{
    /// <summary>Takes every whole buffer that has fallen due by <paramref name="audible"/> seconds of real time.</summary>
    public static void TakeBuffersDue(this ManualAudioDevice device, double audible)
    {
        ArgumentNullException.ThrowIfNull(device);
        while ((device.ConsumedFrames + device.BufferFrames) / (double)device.SampleRate <= audible + 1e-9)
        {
            device.Advance(1);
        }
    }

    /// <summary>True when the device's last buffer carried sound.</summary>
    public static bool CarriedSound(this ManualAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var sample in device.LastBuffer)
        {
            if (sample != 0)
            {
                return true;
            }
        }

        return false;
    }
}
