using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Core;

namespace Delve.Game.Progress;

/// <summary>
/// Puts the hero's worn gear on a figure built from the hero's model: the weapon's blade takes the
/// worn weapon's colours (longer the rarer it is), the shield the worn armour's, and a worn helmet
/// sits on the head in place of the hair. The same figure at home, in a run and where the hero fell.
/// </summary>
public static class HeroFigure
{
    public const string HelmetName = "Helmet";

    public static void Dress(GameObject figure, Hero? hero)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (hero is null)
        {
            return;
        }

        if (hero.GetEquippedItem(eSlotType.Weapon)?.picture is { } weapon)
        {
            var rarity = (int)hero.GetEquippedItem(eSlotType.Weapon)!.Rarity;
            Recolour(figure, "Weapon", weapon.GlyphTint, scaleY: 0.85f + (0.07f * rarity));
            Recolour(figure, "Guard", weapon.Border);
        }

        if (hero.GetEquippedItem(eSlotType.Body)?.picture is { } armour)
        {
            Recolour(figure, "Shield", armour.Fill);
            Recolour(figure, "Boss", armour.Border);
        }

        Helmet(figure, hero.GetEquippedItem(eSlotType.Head)?.picture);
    }

    private static void Helmet(GameObject figure, Delve.Engine.Ui.IconDescription? picture)
    {
        if (Find(figure.Transform, "Head") is not { } head)
        {
            return;
        }

        var helmet = Find(head.Transform, HelmetName);
        if (picture is null)
        {
            helmet?.SetActive(false);
            Show(figure, "Hair", true);
            return;
        }

        if (helmet is null)
        {
            helmet = figure.World.CreateObject(HelmetName, head.Transform);
            var r = helmet.AddComponent<ShapeRenderer>();
            // A cap over the crown and a rim round it, in the helmet's colour and its rarity's.
            r.Add(ShapeKind.Sphere, picture.Fill, new Vector3(0f, 0.1f, -0.01f), new Vector3(0.48f, 0.34f, 0.48f));
            r.Add(ShapeKind.Cylinder, picture.Border, new Vector3(0f, 0.08f, -0.01f), new Vector3(0.52f, 0.03f, 0.52f));
        }
        else
        {
            helmet.SetActive(true);
            var r = helmet.GetComponent<ShapeRenderer>()!;
            r.SetPart(0, r.Parts[0] with { Color = picture.Fill });
            r.SetPart(1, r.Parts[1] with { Color = picture.Border });
        }

        Show(figure, "Hair", false);
    }

    private static void Recolour(GameObject figure, string part, Color color, float? scaleY = null)
    {
        if (Find(figure.Transform, part)?.GetComponent<ShapeRenderer>() is not { Parts.Count: > 0 } r)
        {
            return;
        }

        var p = r.Parts[0];
        r.SetPart(0, p with { Color = color, Scale = scaleY is { } y ? p.Scale with { Y = y } : p.Scale });
    }

    private static void Show(GameObject figure, string part, bool on)
    {
        if (Find(figure.Transform, part)?.GetComponent<ShapeRenderer>() is { } r)
        {
            r.Enabled = on;
        }
    }

    private static GameObject? Find(Transform node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (Find(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
