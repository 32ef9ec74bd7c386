using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Skins;

/// <summary>
/// Shows a judgement pop-up as the skin's picture for its judgement when the skin has one, else
/// as its name on its plate, in the skin's font when it has one. Decided each time the pop-up appears; nothing per frame.
/// </summary>
public sealed class SkinnedPopUp : Component
{
    /// <summary>The judgement's name in lower case, as skins name their pictures.</summary>
    [Authored]
    public string judgement = string.Empty;

    [Authored]
    public TextLabel? label;

    [Authored]
    public Shape? plate;

    [Authored]
    public Shape? picture;

    private Colour m_Text;
    private Colour m_Plate;
    private FieldLooks? m_Field;

    protected override void OnCreated()
    {
        m_Text = label?.Colour ?? Colour.White;
        m_Plate = plate?.Colour ?? Colour.Clear;
    }

    protected override void OnActivated()
    {
        if (!IsLive(m_Field))
        {
            m_Field = World.FindFirst<FieldLooks>();
        }

        var sprite = m_Field is not null && m_Field.Skin.PopUpImages.TryGetValue(judgement, out var s) ? s : null;
        if (picture is not null)
        {
            picture.Sprite = sprite;
            picture.Owner.SetActiveSelf(sprite is not null);
        }

        if (label is not null)
        {
            label.Colour = sprite is null ? m_Text : Colour.Clear;
            label.Font = m_Field?.Skin.Font;
        }

        if (plate is not null)
        {
            plate.Colour = sprite is null ? m_Plate : Colour.Clear;
        }
    }
}
