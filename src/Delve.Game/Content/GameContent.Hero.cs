/*
 * Makes the hero's template from the hero content, or from a default HeroDto when there is none.
 * The inventory is read once, outside the callback, so BuildItems must have set it by then; each
 * run of the callback makes its own Stats but shares that inventory.
 */
using Delve.Engine;
using Delve.Game.Content.Data;
using Delve.Game.Progress;
using Delve.Game.StatModel;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    private void BuildHero()
    {
        var authored = Source.Single(ContentKinds.Hero)?.Data ?? new HeroDto();
        var inventory = Assets.Inventory;
        Templates.Hero = new Template<Hero>("Hero", root =>
        {
            var stats = new Stats();
            authored.stats.ApplyTo(stats);
            root.AddComponent(stats);
            var hero = new Hero
            {
                exp = authored.exp.ToExperience(),
                inventory = inventory,
                stats = stats,
            };
            root.AddComponent(hero);
        });
    }
}
