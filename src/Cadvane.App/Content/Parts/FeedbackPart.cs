/*
 * Builds a judgement plate and a chain plate on the canvas and hands them to a JudgementFeedback
 * component, which shows and hides them as the score manager reports notes and chain changes.
 * Canvas, ScoreManager and Lanes are read from the build here, so the parts that set them must run
 * first.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content.Parts;

/// <summary>The centred judgement and chain counter, each on a dark plate, and the lanes' hit lights.</summary>
internal sealed class FeedbackPart : IGameScenePart
{
    public static readonly Vector2 JudgementAt = new(0, -140);
    public static readonly Vector2 ChainAt = new(0, -40);

    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var judgement = Layout.Box(world, scene.Canvas, "Judgement", JudgementAt, new Vector2(300, 64), JudgementFeedback.PlateColour).Owner;
        var judgementText = Layout.Label(world, judgement.Placement, "Judgement Text", Vector2.Zero, "", 44, width: 290);
        // The name must stay "Pop", because JudgementFeedback fires this animation by the id of
        // that name.
        var pop = judgement.Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.1f, 1.2f, 1f) }));
        var chain = Layout.Box(world, scene.Canvas, "Chain Counter", ChainAt, new Vector2(180, 76), JudgementFeedback.PlateColour).Owner;
        var chainText = Layout.Label(world, chain.Placement, "Chain Count", Vector2.Zero, "0", 56, width: 170);
        // Listing the plates brings the texts below them under the skin's font.
        scene.SkinnedTexts.Add(judgement.Placement);
        scene.SkinnedTexts.Add(chain.Placement);
        world.Create("Judgement Feedback").Add<JudgementFeedback>(f =>
        {
            f.scoreManager = scene.ScoreManager;
            f.lanes = scene.Lanes;
            f.judgement = judgement;
            f.judgementText = judgementText;
            f.judgementPop = pop;
            f.chain = chain;
            f.chainText = chainText;
        });
    }
}
