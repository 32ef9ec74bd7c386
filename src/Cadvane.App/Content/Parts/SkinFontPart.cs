using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content.Parts;

/// <summary>Last: the skin's font, when it names one, on the play's panels, its judgement and chain pop-ups and its markers.</summary>
internal sealed class SkinFontPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        if (scene.Looks.Skin.Font is not { } font)
        {
            return;
        }

        foreach (var root in scene.SkinnedTexts)
        {
            Apply(root, font);
        }
    }

    private static void Apply(Placement at, TextFont font)
    {
        if (at.Owner.Get<TextLabel>() is { } label)
        {
            label.Font = font;
        }

        for (var i = 0; i < at.Children.Count; i++)
        {
            Apply(at.Children[i], font);
        }
    }
}
