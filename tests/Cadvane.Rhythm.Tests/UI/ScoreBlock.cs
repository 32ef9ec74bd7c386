/*
 * Lays out a score record block in a test world and hands back its labels and images, so a test
 * can pass a record to Ui and read what was written. Build creates the objects from the top down,
 * then wires the rows and last the HighScoreUI through their named fields. The private constructor
 * leaves Build as the only way to make a block, so the parts exposed are the ones wired to Ui.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.Rhythm.Tests.UI;

/// <summary>A score record block as a scene lays it out: score, rank icon, longest chain and a row per judgement.</summary>
internal sealed class ScoreBlock
{
    private ScoreBlock(HighScoreUI ui, TextLabel score, Image rank, TextLabel maxChain, Image[] icons, TextLabel[] counts)
    {
        Ui = ui;
        Score = score;
        Rank = rank;
        MaxChain = maxChain;
        Icons = icons;
        Counts = counts;
    }

    public HighScoreUI Ui { get; }

    public TextLabel Score { get; }

    public Image Rank { get; }

    public TextLabel MaxChain { get; }

    public Image[] Icons { get; }

    public TextLabel[] Counts { get; }

    public string[] CountTexts => Counts.Select(c => c.Text).ToArray();

    /// <summary>
    /// An image without a sprite reads as "-", so a missing icon shows up in a comparison instead
    /// of throwing.
    /// </summary>
    public string[] IconNames => Icons.Select(i => i.Sprite?.Name ?? "-").ToArray();

    public static ScoreBlock Build(World world, Placement parent, string name, int rows = 4)
    {
        var block = world.Create(name, parent);
        var score = world.Create("Score", block.Placement).Add<TextLabel>();
        var rank = world.Create("Rank", block.Placement).Add<Image>();
        var chain = world.Create("Max Chain", block.Placement).Add<TextLabel>();
        var icons = new Image[rows];
        var counts = new TextLabel[rows];
        var rowUis = new AccuracyCountUI[rows];
        for (var i = 0; i < rows; i++)
        {
            var row = world.Create($"Row {i}", block.Placement);
            icons[i] = row.Add<Image>();
            counts[i] = world.Create("Count", row.Placement).Add<TextLabel>();
            // A for loop has one i for all its rounds, so a callback using i would depend on when
            // it runs. These two locals are new in each round and tie the row to its own icon and
            // label.
            var icon = icons[i];
            var count = counts[i];
            rowUis[i] = row.Add<AccuracyCountUI>(r =>
            {
                // The field is named by a string the compiler does not check, so renaming it in
                // the component means renaming it here.
                AuthoredFields.Set(r, "m_AccuracyImage", icon);
                AuthoredFields.Set(r, "m_CountTmp", count);
            });
        }

        var ui = block.Add<HighScoreUI>(h =>
        {
            AuthoredFields.Set(h, "m_ScoreTmp", score);
            AuthoredFields.Set(h, "m_RankImage", rank);
            AuthoredFields.Set(h, "m_MaxChainTmp", chain);
            AuthoredFields.Set(h, "m_AccuracyUi", rowUis);
        });
        return new ScoreBlock(ui, score, rank, chain, icons, counts);
    }
}
