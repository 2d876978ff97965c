/*
 * Builds the home screen's look, the items' pictures and the hero's display model. Pictures walks
 * Assets.Items, so BuildItems must run before BuildHome. The hero model depends on the units and
 * not on the home content, so it is built before the early return; the pictures need the new
 * HomeLook for their rim colours and are skipped without it.
 */
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Ui;
using Delve.Game.Content.Data;
using Delve.Game.Core;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    private void BuildHome()
    {
        BuildHeroModel();
        if (Source.Single(ContentKinds.Home)?.Data is not { } home)
        {
            return;
        }

        var look = new HomeLook
        {
            RarityColors = [.. home.rarityColors.Select(TemplateParts.Colour)],
            XDist = home.slider.xDist,
            Speed = home.slider.speed,
            CurrencySteps = home.currencySteps,
            CostColors = [.. home.costColors.Select(TemplateParts.Colour)],
        };
        foreach (var slot in home.slots)
        {
            look.SetSlot(slot.slotType, slot.requireLevel, Icon(slot.icon));
        }

        Assets.Home = look;
        Pictures(look);
    }

    /// <summary>Each item gets the picture its "icon" names, its rim in the colour of its rarity.</summary>
    private void Pictures(HomeLook look)
    {
        var pictures = new Dictionary<string, PictureDto>(StringComparer.Ordinal);
        foreach (var p in Source.Single(ContentKinds.Pictures)?.Data.pictures ?? [])
        {
            // On a repeated name the first picture wins; names match exactly, case included.
            pictures.TryAdd(p.name, p);
        }

        foreach (var item in Assets.Items)
        {
            // An item whose icon names no picture is left as it was.
            if (pictures.TryGetValue(item.icon, out var p))
            {
                item.picture = new IconDescription(p.shape, TemplateParts.Colour(p.color), look.RarityColor(item.Rarity), p.glyph, TemplateParts.Colour(p.glyphColor)) { BorderWidth = 0.1f };
            }
        }
    }

    private void BuildHeroModel()
    {
        var player = Source.Files(ContentKinds.Units).Select(static f => f.Data).FirstOrDefault(static u => u.faction == eFaction.Player);
        // Without a player unit or a controller for it, Templates.HeroModel is not set here. The
        // rig! below holds only as long as Controller gives null for a unit that has no rig.
        if (player is null || Controller(player) is not { } controller)
        {
            return;
        }

        var motionScale = player.rig!.scale;
        var model = ModelParts.From(player.model);
        Templates.HeroModel = new Template("Hero Model", root =>
        {
            model.Build(root);
            root.AddComponent(new Animator { Controller = controller, MotionScale = motionScale });
        });
    }

    /// <summary>
    /// A missing border turns white, while the other colours must be authored.
    /// </summary>
    internal static IconDescription Icon(IconDto icon) =>
        new(icon.shape, TemplateParts.Colour(icon.color), icon.border is null ? Color.White : TemplateParts.Colour(icon.border), icon.glyph, TemplateParts.Colour(icon.glyphColor)) { BorderWidth = 0.1f };
}
