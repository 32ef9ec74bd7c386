using Cadvane.Engine.Core;

namespace Cadvane.Rhythm.Tests.Effects;

/// <summary>The target of authored reactions in the feedback tests: each operation notes its word in a journal.</summary>
internal sealed class Tally : Component
{
    public List<string> Journal { get; } = new(64);

    /// <summary>Binds <paramref name="component"/>'s authored event <paramref name="field"/> to the operation <paramref name="operation"/>.</summary>
    public void Listen(Component component, string field, string operation) =>
        ((AuthoredEvent)AuthoredFields.Get(component, field)!).Bind(this, operation);

    /// <summary>The words noted since the last call, space-separated, and a fresh start.</summary>
    public string Drain()
    {
        var words = string.Join(' ', Journal);
        Journal.Clear();
        return words;
    }

    public void Activated() => Journal.Add("activate");

    public void Deactivated() => Journal.Add("deactivate");

    public void Hit() => Journal.Add("hit");

    public void Missed() => Journal.Add("miss");

    public void Pressed() => Journal.Add("press");

    public void Released() => Journal.Add("release");

    public void SongStarted() => Journal.Add("start");

    public void SongEnded() => Journal.Add("end");

    public void ChainBroke() => Journal.Add("break");

    public void ChainGrew() => Journal.Add("chain");

    public void ScoreChanged() => Journal.Add("score");

    public void SuperChain() => Journal.Add("SUPER-CHAIN");

    public void SuperScore() => Journal.Add("SUPER-SCORE");
}
