namespace Cadvane.Engine.Scenes;

/// <summary>A loaded scene: its name and build index (-1 for the start-up and persistent scenes).</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public override string ToString() => $"{Name} [{BuildIndex}]";
}
