using Cadvane.Engine.Audio;

namespace Cadvane.App.Tests;

/// <summary>The test games' sound card: a manual device fed the buffers real time has brought due.</summary>
internal static class DeviceSteps
{
    /// <summary>Takes every whole buffer that has fallen due by <paramref name="audible"/> seconds of real time.</summary>
    public static void TakeBuffersDue(this ManualAudioDevice device, double audible)
    {
        while ((device.ConsumedFrames + device.BufferFrames) / (double)device.SampleRate <= audible + 1e-9)
        {
            device.Advance(1);
        }
    }
}
