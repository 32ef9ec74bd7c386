/*
 * Lets tests see the finger steps inside the track input, which the raised events alone do not
 * show. Each override adds an entry to one shared list and then hands the unchanged arguments to
 * the base class, so the input behaves as it would without the recording.
 */
using System.Numerics;
using Cadvane.Rhythm.Input;

namespace Cadvane.Rhythm.Tests.TrackInput;

/// <summary>The track input, noting each finger step it takes: (step, finger ID, lane).</summary>
internal sealed class RecordingInput : RhythmStandardInput
{
    /// <summary>
    /// Sized up front because growing the list would allocate and spoil a test that measures
    /// allocation.
    /// </summary>
    public List<(string Step, int Finger, int Track)> Steps { get; } = new(4096);

    protected override void InputPressed(int fingerID, InputEventData trackInputEventData, Vector3 inputPosition)
    {
        Steps.Add(("pressed", fingerID, trackInputEventData.TrackID));
        base.InputPressed(fingerID, trackInputEventData, inputPosition);
    }

    protected override void InputMoved(int fingerID, InputEventData previousTrackInputEventData, Vector3 inputPosition)
    {
        Steps.Add(("moved", fingerID, previousTrackInputEventData.TrackID));
        base.InputMoved(fingerID, previousTrackInputEventData, inputPosition);
    }

    protected override void InputReleased(int fingerID, InputEventData previousTrackInputEventData, Vector3 inputPosition)
    {
        Steps.Add(("released", fingerID, previousTrackInputEventData.TrackID));
        base.InputReleased(fingerID, previousTrackInputEventData, inputPosition);
    }
}
