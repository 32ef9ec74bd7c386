using Cadvane.Engine.Core;

namespace Cadvane.Rhythm.Scoring;

/// <summary>
/// The scoring rules: the accuracy table (offset percentage to judgement) and the rank table
/// (score percentage to grade). <see cref="Initialize"/> orders both tables in place (hits by
/// ascending threshold, then the miss rows; grades by ascending threshold) and builds the lookups
/// by name; a row's place in the ordered accuracy table is its accuracy ID. Every lookup prepares
/// the tables on first use, so a song started without the chooser is scored the same way.
/// </summary>
public class ScoreSettings : EngineObject
{
    [Authored]
    private NoteAccuracy[] m_AccuracyTable = Array.Empty<NoteAccuracy>();

    [Authored]
    private ScoreRank[] m_RankTable = Array.Empty<ScoreRank>();

    private Dictionary<string, NoteAccuracy>? m_AccuracyDictionary;
    private Dictionary<string, ScoreRank>? m_RankDictionary;
    private float m_MaxNoteScore;
    private bool m_Initialized;

    /// <summary>The points of the best judgement (0 when the table has no hit row).</summary>
    public float MaxNoteScore
    {
        get
        {
            Prepare();
            return m_MaxNoteScore;
        }
    }

    public bool IsInitialized => m_Initialized;

    public virtual IReadOnlyDictionary<string, NoteAccuracy> AccuracyDictionary
    {
        get
        {
            Prepare();
            return m_AccuracyDictionary!;
        }
    }

    public virtual IReadOnlyList<NoteAccuracy> OrderedAccuracyTable
    {
        get
        {
            Prepare();
            return m_AccuracyTable;
        }
    }

    public virtual IReadOnlyDictionary<string, ScoreRank> RankDictionary
    {
        get
        {
            Prepare();
            return m_RankDictionary!;
        }
    }

    public virtual IReadOnlyList<ScoreRank> OrderedRankTable
    {
        get
        {
            Prepare();
            return m_RankTable;
        }
    }

    /// <summary>Orders both tables and builds the lookups; each call does it again.</summary>
    public void Initialize()
    {
        m_AccuracyTable = WithoutEmptyRows(m_AccuracyTable, "accuracy");
        m_RankTable = WithoutEmptyRows(m_RankTable, "rank");

        // Stable orders, so rows the comparison calls equal keep their authored order.
        var accuracy = m_AccuracyTable.OrderBy(r => r.miss).ThenBy(r => r.miss ? 0f : r.percentageTheshold).ToArray();
        accuracy.CopyTo(m_AccuracyTable, 0);
        m_AccuracyDictionary = ByName(m_AccuracyTable, r => r.name, "accuracy");

        var ranks = m_RankTable.OrderBy(r => r.percentageTheshold).ToArray();
        ranks.CopyTo(m_RankTable, 0);
        m_RankDictionary = ByName(m_RankTable, r => r.name, "rank");

        m_Initialized = true;
        m_MaxNoteScore = GetNoteAccuracy(0)?.score ?? 0f;
    }

    /// <summary>The judgement of a hit: the first hit row whose threshold reaches the offset, else the most lenient one.</summary>
    public virtual NoteAccuracy? GetNoteAccuracy(float offsetPercentage)
    {
        Prepare();
        NoteAccuracy? last = null;
        foreach (var row in m_AccuracyTable)
        {
            if (row.miss)
            {
                continue;
            }

            if (row.percentageTheshold >= offsetPercentage)
            {
                return row;
            }

            last = row;
        }

        return last;
    }

    /// <summary>The judgement of a miss: the first miss row, or none.</summary>
    public virtual NoteAccuracy? GetMissAccuracy()
    {
        Prepare();
        foreach (var row in m_AccuracyTable)
        {
            if (row.miss)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The last grade whose threshold lies strictly below the percentage, else the first; none for an empty table.</summary>
    public virtual ScoreRank? GetRank(float percentage)
    {
        Prepare();
        if (m_RankTable.Length == 0)
        {
            return null;
        }

        var result = m_RankTable[0];
        foreach (var rank in m_RankTable)
        {
            if (!(percentage > rank.percentageTheshold))
            {
                break;
            }

            result = rank;
        }

        return result;
    }

    /// <summary>The row's accuracy ID (its place in the ordered table, by identity), or -1.</summary>
    public virtual int GetID(NoteAccuracy? noteAccuracy)
    {
        Prepare();
        for (var i = 0; i < m_AccuracyTable.Length; i++)
        {
            if (ReferenceEquals(m_AccuracyTable[i], noteAccuracy))
            {
                return i;
            }
        }

        return -1;
    }

    private void Prepare()
    {
        if (!m_Initialized)
        {
            Initialize();
        }
    }

    private T[] WithoutEmptyRows<T>(T[]? table, string kind)
        where T : class
    {
        if (table is null)
        {
            return Array.Empty<T>();
        }

        if (Array.IndexOf(table, null) < 0)
        {
            return table;
        }

        Warn($"The score settings '{Name}' have an empty {kind} row; it is left out.");
        return table.Where(r => r is not null).ToArray();
    }

    private Dictionary<string, T> ByName<T>(T[] table, Func<T, string?> name, string kind)
        where T : class
    {
        var map = new Dictionary<string, T>(table.Length, StringComparer.Ordinal);
        for (var i = 0; i < table.Length; i++)
        {
            var key = name(table[i]);
            if (string.IsNullOrEmpty(key))
            {
                Warn($"The {kind} row {i} of the score settings '{Name}' has no name; it cannot be looked up by name.");
            }
            else if (!map.TryAdd(key, table[i]))
            {
                Warn($"The {kind} row '{key}' of the score settings '{Name}' has the name of another row; it cannot be looked up by name.");
            }
        }

        return map;
    }

    private static void Warn(string message)
    {
        if (World.HasCurrent)
        {
            World.Current.Log.Warning(message);
        }
    }
}
