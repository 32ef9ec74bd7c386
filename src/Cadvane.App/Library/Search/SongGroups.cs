using System.Globalization;
using System.Text;

namespace Cadvane.App.Library.Search;

/// <summary>
/// The charts of each song side by side: charts of one song (same folder and title) form a group,
/// its members kept easiest first; one of them is picked, and the grouped list shows the picked
/// chart of each song in place of all of them. Groups grow as charts are listed.
/// </summary>
public sealed class SongGroups
{
    private readonly Dictionary<string, int> m_GroupOfKey = new(StringComparer.Ordinal);
    private readonly List<int> m_GroupOf = new();
    private readonly List<List<int>> m_Members = new();
    private readonly List<int> m_Picked = new();
    private readonly List<SongFacts> m_Facts = new();

    /// <summary>How many songs (groups) there are.</summary>
    public int Count => m_Members.Count;

    /// <summary>Takes in chart <paramref name="index"/> (charts are given in order, from 0).</summary>
    public void Add(int index, SongFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        if (index != m_GroupOf.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"chart {index} given after {m_GroupOf.Count} charts");
        }

        m_Facts.Add(facts);
        if (!m_GroupOfKey.TryGetValue(facts.SongKey, out var group))
        {
            group = m_Members.Count;
            m_GroupOfKey.Add(facts.SongKey, group);
            m_Members.Add(new List<int>(4));
            m_Picked.Add(index);
        }

        m_GroupOf.Add(group);
        var members = m_Members[group];
        var at = members.Count;
        while (at > 0 && m_Facts[members[at - 1]].Rating > facts.Rating)
        {
            at--;
        }

        members.Insert(at, index);
        if (at == 0)
        {
            // The easiest is picked until the player picks another.
            m_Picked[group] = index;
        }
    }

    public int GroupOf(int index) => m_GroupOf[index];

    /// <summary>The charts of <paramref name="group"/>, easiest first.</summary>
    public IReadOnlyList<int> Members(int group) => m_Members[group];

    public int Picked(int group) => m_Picked[group];

    public bool IsPicked(int index) => m_Picked[m_GroupOf[index]] == index;

    /// <summary>Makes <paramref name="index"/> the chart its song shows; true when that changed the pick.</summary>
    public bool Pick(int index)
    {
        var group = m_GroupOf[index];
        if (m_Picked[group] == index)
        {
            return false;
        }

        m_Picked[group] = index;
        return true;
    }

    /// <summary>The chart <paramref name="steps"/> harder (or easier, when negative) than <paramref name="index"/> in its song, at the ends the end one.</summary>
    public int Beside(int index, int steps)
    {
        var members = m_Members[m_GroupOf[index]];
        var at = members.IndexOf(index);
        return members[Math.Clamp(at + steps, 0, members.Count - 1)];
    }

    /// <summary>The grouped entry's line: the picked chart's figures, then every chart of the song by name and rating, the picked one in brackets.</summary>
    public string Line(int group)
    {
        var members = m_Members[group];
        var picked = m_Facts[m_Picked[group]];
        if (members.Count == 1)
        {
            return picked.Line;
        }

        var line = new StringBuilder(picked.Line).Append("  |");
        foreach (var member in members)
        {
            var f = m_Facts[member];
            var name = string.Create(CultureInfo.InvariantCulture, $"{f.ChartName ?? "chart"} {f.Rating:0.0}");
            line.Append(' ').Append(member == m_Picked[group] ? $"[{name}]" : name);
        }

        return line.ToString();
    }
}
